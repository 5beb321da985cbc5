namespace DuoGates.Replays;

/// A read-only view of a stream that refuses to give more than a set number of bytes: what a
/// compressed body may inflate to.
internal sealed class BoundedStream(Stream inner, long limit) : Stream
{
    private long _read;

    /// Bytes that may still be read.
    public long Left => limit - _read;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (buffer.IsEmpty)
        {
            return 0;
        }

        if (_read >= limit)
        {
            // Past the bound: more than a replay holds, whatever follows.
            if (inner.ReadByte() == -1)
            {
                return 0;
            }

            throw new InvalidDataException($"the body inflates past {limit} bytes");
        }

        var n = inner.Read(buffer[..(int)Math.Min(buffer.Length, limit - _read)]);
        _read += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
