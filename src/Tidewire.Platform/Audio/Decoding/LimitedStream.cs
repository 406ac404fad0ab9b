namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// The file as a decoder sees it: reads end at the size the file had when it was opened, each read
/// checks the decoder's budget (so a decoder looping over its input is stopped there), and a decoder
/// that reads the file over and over again is refused.
/// </summary>
sealed class LimitedStream(Stream inner, DecodeLimits limits) : Stream
{
    /// <summary>How many times over a decoder may read the file (seeking back to find frames again).</summary>
    const long Rereads = 4;

    readonly long length = limits.FileBytes;
    long readTotal;

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => inner.Position;
        set => Seek(value, SeekOrigin.Begin);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        limits.Check();
        long left = length - inner.Position;
        if (left <= 0 || buffer.IsEmpty)
        {
            return 0;
        }

        int read = inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
        readTotal += read;
        if (readTotal > (Rereads * length) + (1 << 20))
        {
            throw limits.Bad($"the decoder read the file over {Rereads} times without finishing: the file is damaged");
        }

        return read;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        long to = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => inner.Position + offset,
            _ => length + offset,
        };
        if (to < 0)
        {
            throw new IOException("a seek before the start of the file");
        }

        inner.Position = Math.Min(to, length);
        return inner.Position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
