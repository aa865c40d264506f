/*
 * Checks how IoErrors tells a full disk from a sharing violation, and which errors count as an
 * expected write failure. The first two kinds must exclude each other; the third also takes in
 * denied access and a missing file, but not a general input/output error. xUnit builds a new
 * instance for each test, so no two tests share the temporary folder.
 */
using Services.Tests.Support;
using Tavrin.Utility;

namespace Services.Tests.Files;

/// <summary>The errors come from the operating system itself, not from numbers typed into the test.</summary>
public sealed class IoErrorsTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ARealFullDiskIsRecognised()
    {
        var error = TestBytes.DiskFullError();

        Assert.True(IoErrors.IsDiskFull(error));
        Assert.False(IoErrors.IsSharingViolation(error));
        Assert.True(IoErrors.IsExpectedWriteFailure(error));
    }

    [Fact]
    public void AFileHeldWithoutSharingIsASharingViolation()
    {
        var path = folder.PathOf("held");
        // Must stay open during the second open, which fails only because of this handle's
        // FileShare.None.
        using var held = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

        var error = Assert.ThrowsAny<IOException>(() => new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None));

        Assert.True(IoErrors.IsSharingViolation(error));
        Assert.False(IoErrors.IsDiskFull(error));
    }

    [Fact]
    public void OtherErrorsAreNotExpectedWriteFailures()
    {
        Assert.False(IoErrors.IsExpectedWriteFailure(new IOException("Input/output error", 5)));
        Assert.True(IoErrors.IsExpectedWriteFailure(new UnauthorizedAccessException()));
        Assert.True(IoErrors.IsExpectedWriteFailure(new FileNotFoundException()));
    }
}
