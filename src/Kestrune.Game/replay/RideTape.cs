namespace Kestrune.Game;

/// <summary>
/// The growing input of one ride: each tick's tilt folded into runs of equal readings, and the
/// controls that acted. A tick that keeps the tilt only counts; a new run is written as two short
/// numbers (its length, and how far its reading's bits moved from the last run's) into chunks
/// of bytes that are kept from ride to ride, so recording allocates nothing per tick and a ride
/// no longer than the longest before it allocates nothing at all.
/// </summary>
public sealed class RideTape
{
    const int ChunkBytes = 16 * 1024;

    readonly List<byte[]> chunks = new();
    readonly List<RideEvent> events = new(64);
    int length;
    int runs;
    int runTicks;
    int runBits;
    int writtenBits;

    public int Ticks { get; private set; }
    public IReadOnlyList<RideEvent> Events => events;
    /// <summary>Bytes the tilt runs take so far.</summary>
    public int TiltBytes => length;

    /// <summary>Empties the tape for a new ride; its chunks stay for reuse.</summary>
    public void Clear()
    {
        events.Clear();
        length = runs = runTicks = runBits = writtenBits = 0;
        Ticks = 0;
    }

    /// <summary>The tilt the tick <see cref="Ticks"/> steered with; the tick is then counted.</summary>
    public void Tick(float tilt)
    {
        int bits = BitConverter.SingleToInt32Bits(tilt);
        if (runTicks > 0 && bits != runBits) FlushRun();
        runBits = bits;
        runTicks++;
        Ticks++;
    }

    public void Control(int tick, RideControl control, ControlPhase phase) => events.Add(new RideEvent(tick, control, phase));

    /// <summary>The runs so far, the one in progress included.</summary>
    public TiltRun[] TiltRuns()
    {
        var all = new TiltRun[runs + (runTicks > 0 ? 1 : 0)];
        int at = 0, bits = 0;
        for (int i = 0; i < runs; i++)
        {
            int ticks = (int)ReadVarInt(ref at);
            uint zigzag = ReadVarInt(ref at);
            bits += (int)(zigzag >> 1) ^ -(int)(zigzag & 1);
            all[i] = new TiltRun(ticks, BitConverter.Int32BitsToSingle(bits));
        }
        if (runTicks > 0) all[^1] = new TiltRun(runTicks, BitConverter.Int32BitsToSingle(runBits));
        return all;
    }

    void FlushRun()
    {
        WriteVarInt((uint)runTicks);
        int delta = unchecked(runBits - writtenBits);
        WriteVarInt((uint)((delta << 1) ^ (delta >> 31)));
        writtenBits = runBits;
        runs++;
        runTicks = 0;
    }

    void WriteVarInt(uint v)
    {
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    void WriteByte(byte b)
    {
        int chunk = length / ChunkBytes;
        if (chunk == chunks.Count) chunks.Add(new byte[ChunkBytes]);
        chunks[chunk][length % ChunkBytes] = b;
        length++;
    }

    uint ReadVarInt(ref int at)
    {
        uint value = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = chunks[at / ChunkBytes][at % ChunkBytes];
            at++;
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
    }
}
