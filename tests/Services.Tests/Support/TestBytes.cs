namespace Services.Tests.Support;

public static class TestBytes
{
    public static byte[] Random(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A real "no space left on device" error of this operating system, from writing to /dev/full.</summary>
    public static IOException DiskFullError()
    {
        try
        {
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            full.Write(new byte[16]);
            full.Flush();
        }
        catch (IOException error)
        {
            return error;
        }
        throw new InvalidOperationException("/dev/full accepted a write.");
    }
}
