/*
 * Lets a writer that disposes its target be finished while the stream beneath stays open for its
 * owner, who still has to close it. Nothing is buffered or tracked here, so position and length
 * are the inner stream's own.
 */
namespace EboPaint.Foundation.Files;

/// <summary>Passes writes through to an inner stream but ignores Dispose, so wrapping writers cannot close it.</summary>
internal sealed class UnclosableStream(Stream inner) : Stream
{
    /// <summary>
    /// Agrees with Read, which throws: even over a readable inner stream this wrapper is
    /// write-only.
    /// </summary>
    public override bool CanRead => false;
    public override bool CanSeek => inner.CanSeek;
    public override bool CanWrite => true;
    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
    public override void SetLength(long value) => inner.SetLength(value);
    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    /// <summary>
    /// Without this override the base class would copy the span into a pooled array and call the
    /// array overload.
    /// </summary>
    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);
    public override void WriteByte(byte value) => inner.WriteByte(value);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    protected override void Dispose(bool disposing)
    {
        // Pushes out what the inner stream buffered, since its own Dispose will not run here.
        if (disposing) inner.Flush();
        base.Dispose(disposing);
    }
}
