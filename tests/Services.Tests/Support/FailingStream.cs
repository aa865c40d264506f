/*
 * Lets a test see how code copes when storage fails in the middle of writing. Flush, Length and
 * Position reach the inner stream, but no byte written here does, because both write paths end in
 * the given error.
 */
namespace Services.Tests.Support;

/// <summary>A writable stream over a real one whose writes fail with the given error.</summary>
public sealed class FailingStream(Stream inner, Exception error) : Stream
{
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => throw new NotSupportedException();
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw error;

    /// <summary>
    /// The error arrives through the returned task, so it surfaces at the await and not at the call
    /// itself.
    /// </summary>
    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        ValueTask.FromException(error);

    /// <summary>
    /// The wrapper owns the inner stream and closes it too.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }
}
