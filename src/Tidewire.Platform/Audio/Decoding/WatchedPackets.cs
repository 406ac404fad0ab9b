using NVorbis.Contracts;

namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// The Vorbis library's packets, handed over through our checks: a damaged stream (block sizes that do
/// not fit its setup) can send the library round a loop that reads no file bytes, only packet bits,
/// so the budget is checked as it takes packets and, now and then, as it reads their bits. The pages'
/// positions are not passed on (see <see cref="WatchedPacket.GranulePosition"/>).
/// </summary>
sealed class WatchedPackets(IPacketProvider inner, DecodeLimits limits) : IPacketProvider
{
    public bool CanSeek => inner.CanSeek;

    public int StreamSerial => inner.StreamSerial;

    public IPacket? GetNextPacket()
    {
        limits.Check();
        var packet = inner.GetNextPacket();
        return packet is null ? null : new WatchedPacket(packet, limits);
    }

    public IPacket? PeekNextPacket()
    {
        limits.Check();
        var packet = inner.PeekNextPacket();
        return packet is null ? null : new WatchedPacket(packet, limits);
    }

    public long SeekTo(long granulePos, int preRoll, GetPacketGranuleCount getPacketGranuleCount)
    {
        limits.Check();
        return inner.SeekTo(granulePos, preRoll, getPacketGranuleCount);
    }

    public long GetGranuleCount()
    {
        limits.Check();
        return inner.GetGranuleCount();
    }

    sealed class WatchedPacket(IPacket inner, DecodeLimits limits) : IPacket
    {
        const int CheckEvery = 1 << 12;
        int reads;

        public bool IsResync => inner.IsResync;

        public bool IsShort => inner.IsShort;

        // Kept from the library: it trims a packet by the page's position, and a position that does not fit
        // the damaged block sizes trims one to less than nothing, where its copy loop never ends. The
        // decoder trims the end to the stream's length itself.
        public long? GranulePosition => null;

        public bool IsEndOfStream => inner.IsEndOfStream;

        public int BitsRead => inner.BitsRead;

        public int BitsRemaining => inner.BitsRemaining;

        public int ContainerOverheadBits => inner.ContainerOverheadBits;

        public ulong TryPeekBits(int count, out int bitsRead)
        {
            Tick();
            return inner.TryPeekBits(count, out bitsRead);
        }

        public void SkipBits(int count)
        {
            Tick();
            inner.SkipBits(count);
        }

        public ulong ReadBits(int count)
        {
            Tick();
            return inner.ReadBits(count);
        }

        public void Done() => inner.Done();

        public void Reset() => inner.Reset();

        void Tick()
        {
            if (++reads % CheckEvery == 0)
            {
                limits.Check();
            }
        }
    }
}
