namespace Mobrel.DevServices.Faults;

/// <summary>
/// Passes writes on a few bytes at a time with a pause between, flushing each piece, so a client sees a reply arrive
/// the way it does over a slow network (headers first, then the body in small steps).
/// </summary>
internal sealed class PacedStream(Stream inner, int bytesPerPause, TimeSpan pause) : Stream
{
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (buffer.Length > 0)
        {
            int n = Math.Min(bytesPerPause, buffer.Length);
            await inner.WriteAsync(buffer[..n], cancellationToken);
            await inner.FlushAsync(cancellationToken);
            buffer = buffer[n..];
            if (buffer.Length > 0 || n == bytesPerPause) await Task.Delay(pause, cancellationToken);
        }
    }
}
