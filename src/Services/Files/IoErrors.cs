namespace Tavrin.Utility;

/// <summary>
/// Classifies input/output errors by the operating system's error. On Windows an IOException carries a
/// 0x8007xxxx result code; on Linux and macOS the runtime stores the raw errno instead, so each platform's
/// numbers are compared.
/// </summary>
public static class IoErrors
{
    private const int WindowsFamily = unchecked((int)0x80070000);
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
    private const int WindowsDiskFull = unchecked((int)0x80070070);

    private const int UnixNoSpace = 28; // ENOSPC, the same on Linux and macOS
    private const int LinuxQuotaExceeded = 122; // EDQUOT
    private const int MacQuotaExceeded = 69;
    private const int LinuxWouldBlock = 11; // EWOULDBLOCK: a lock taken for FileShare.None is held elsewhere
    private const int MacWouldBlock = 35;

    /// <summary>Whether the error says the disk (or the user's quota) is full.</summary>
    public static bool IsDiskFull(Exception error)
    {
        if (error is not IOException io)
            return false;
        if (OperatingSystem.IsWindows())
            return io.HResult is WindowsDiskFull or WindowsHandleDiskFull;
        return io.HResult == UnixNoSpace
            || io.HResult == (OperatingSystem.IsMacOS() ? MacQuotaExceeded : LinuxQuotaExceeded);
    }

    /// <summary>Whether another handle holds the file in a way that shuts this one out.</summary>
    public static bool IsSharingViolation(Exception error)
    {
        if (error is not IOException io)
            return false;
        if (OperatingSystem.IsWindows())
            return io.HResult == WindowsSharingViolation;
        return io.HResult == (OperatingSystem.IsMacOS() ? MacWouldBlock : LinuxWouldBlock);
    }

    /// <summary>
    /// The errors that file writes, moves and folder changes report instead of throwing: access denied, a
    /// missing file, a sharing violation, a full disk, and an unspecified Windows I/O failure.
    /// </summary>
    public static bool IsExpectedWriteFailure(Exception error) =>
        error is UnauthorizedAccessException or FileNotFoundException
        || IsDiskFull(error)
        || IsSharingViolation(error)
        || (OperatingSystem.IsWindows() && error is IOException { HResult: WindowsFamily });
}
