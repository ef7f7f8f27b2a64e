using System.Buffers.Binary;
using System.Text;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>A control that acted during a ride, as its record keeps it.</summary>
public enum RideControl : byte { BoostDown, BoostUp, Pause, Resume }

/// <summary>When in its tick a control acted: before the tick's clock moved (the host's sampling, a script) or inside the tick (the UI's keys and pointer).</summary>
public enum ControlPhase : byte { BeforeClock, InTick }

/// <summary>One control acting at one tick of the ride.</summary>
public readonly record struct RideEvent(int Tick, RideControl Control, ControlPhase Phase);

/// <summary>Where a ridden bike was: how far down the road (unwrapped), across it, and its heading and lean, in degrees.</summary>
public readonly record struct GhostSample(float Distance, float X, float Yaw, float Roll);

/// <summary>A tilt held for a number of ticks: the record keeps the tilt as runs of equal readings.</summary>
public readonly record struct TiltRun(int Ticks, float Tilt);

/// <summary>
/// Everything a ride needs to be played again and checked: the game's version, the seed, the
/// bike, each tick's tilt (as runs) and the controls that acted, then the outcome (score, crash
/// tick) and the digest of the world at the crash. On disk a small binary file ending with a
/// checksum of all that comes before, so a damaged file is told from a good one.
/// </summary>
public sealed class RideRecord
{
    public const string FileExtension = ".kride";
    /// <summary>A ten-minute ride takes far less; anything bigger is not a record of ours.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;
    public const int DigestBytes = 32;
    const int ChecksumBytes = 16;
    const byte FormatVersion = 3;
    /// <summary>A ride on the day's road keeps where its bike was every this many moving ticks, for its ghost.</summary>
    public const int TrackEvery = 6;
    static readonly byte[] Magic = "KRID"u8.ToArray();

    public required string GameVersion { get; init; }
    public required int Seed { get; init; }
    /// <summary>The stored bike choice the ride started with ("CurrentBikeIndex").</summary>
    public required int BikeIndex { get; init; }
    /// <summary>A ride on the day's road; its seed is the day.</summary>
    public bool Daily { get; init; }
    public required int TickCount { get; init; }
    public required IReadOnlyList<TiltRun> Tilts { get; init; }
    public required IReadOnlyList<RideEvent> Events { get; init; }
    /// <summary>Rides on the day's road: the bike's place every <see cref="TrackEvery"/> moving ticks from the start; else empty.</summary>
    public IReadOnlyList<GhostSample> Track { get; init; } = [];
    public required int Score { get; init; }
    /// <summary>The tick whose physics ended the ride.</summary>
    public required int CrashTick { get; init; }
    public required byte[] Digest { get; init; }

    /// <summary>The digest as short hex, for messages.</summary>
    public string DigestText => Convert.ToHexStringLower(Digest, 0, 8);

    public byte[] Encode()
    {
        var w = new ByteWriter(64 + Tilts.Count * 6 + Events.Count * 4);
        w.Bytes(Magic);
        w.Byte(FormatVersion);
        w.Text(GameVersion);
        w.Int(Seed);
        w.Byte((byte)BikeIndex);
        w.Byte(Daily ? (byte)1 : (byte)0);
        w.VarInt(TickCount);
        w.VarInt(Tilts.Count);
        // each run's reading as the step of its bits from the run before: a ramp's steps are short numbers
        int bits = 0;
        foreach (var run in Tilts)
        {
            w.VarInt(run.Ticks);
            int next = BitConverter.SingleToInt32Bits(run.Tilt);
            w.ZigZag(unchecked(next - bits));
            bits = next;
        }
        w.VarInt(Events.Count);
        int last = 0;
        foreach (var e in Events)
        {
            w.VarInt(e.Tick - last);
            last = e.Tick;
            w.Byte((byte)((int)e.Control | ((int)e.Phase << 7)));
        }
        w.VarInt(Track.Count);
        foreach (var g in Track)
        {
            w.Float(g.Distance);
            w.Float(g.X);
            w.Float(g.Yaw);
            w.Float(g.Roll);
        }
        w.Int(Score);
        w.Int(CrashTick);
        w.Bytes(Digest);
        w.Bytes(Sha256.HashData(w.Written)[..ChecksumBytes]);
        return w.Written.ToArray();
    }

    /// <summary>Reads a record; null with <paramref name="problem"/> saying plainly what is wrong with the bytes.</summary>
    public static RideRecord? TryDecode(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length < Magic.Length + ChecksumBytes || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            problem = "not a ride record";
            return null;
        }
        var body = bytes[..^ChecksumBytes];
        if (!Sha256.HashData(body).AsSpan(0, ChecksumBytes).SequenceEqual(bytes[^ChecksumBytes..]))
        {
            problem = "the record is damaged (its checksum does not match)";
            return null;
        }
        var r = new ByteReader(body[Magic.Length..]);
        try
        {
            byte format = r.Byte();
            if (format != FormatVersion)
            {
                problem = $"the record is of format {format}, this game reads format {FormatVersion}";
                return null;
            }
            string version = r.Text();
            int seed = r.Int();
            int bike = r.Byte();
            bool daily = r.Byte() != 0;
            int ticks = r.VarInt();
            var tilts = new TiltRun[r.Count(2)];
            long covered = 0;
            int bits = 0;
            for (int i = 0; i < tilts.Length; i++)
            {
                int length = r.VarInt();
                bits = unchecked(bits + r.ZigZag());
                tilts[i] = new TiltRun(length, BitConverter.Int32BitsToSingle(bits));
                covered += length;
            }
            var events = new RideEvent[r.Count(2)];
            int tick = 0;
            for (int i = 0; i < events.Length; i++)
            {
                tick += r.VarInt();
                byte code = r.Byte();
                var control = (RideControl)(code & 0x7F);
                if (!Enum.IsDefined(control) || tick >= ticks) throw new FormatException("an event out of range");
                events[i] = new RideEvent(tick, control, (ControlPhase)(code >> 7));
            }
            var track = new GhostSample[r.Count(16)];
            for (int i = 0; i < track.Length; i++) track[i] = new GhostSample(r.Float(), r.Float(), r.Float(), r.Float());
            int score = r.Int();
            int crash = r.Int();
            byte[] digest = r.Take(DigestBytes).ToArray();
            if (!r.AtEnd || covered != ticks || crash >= ticks) throw new FormatException("its parts do not add up");
            return new RideRecord
            {
                GameVersion = version, Seed = seed, BikeIndex = bike, Daily = daily, TickCount = ticks,
                Tilts = tilts, Events = events, Track = track, Score = score, CrashTick = crash, Digest = digest,
            };
        }
        catch (FormatException e)
        {
            problem = $"the record is damaged ({e.Message})";
            return null;
        }
    }

    sealed class ByteWriter(int capacity)
    {
        byte[] buffer = new byte[capacity];
        int length;

        public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

        Span<byte> Room(int n)
        {
            if (length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
            var span = buffer.AsSpan(length, n);
            length += n;
            return span;
        }

        public void Byte(byte b) => Room(1)[0] = b;
        public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Room(b.Length));
        public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), v);
        public void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

        public void VarInt(int v) => VarUInt((uint)v);

        void VarUInt(uint u)
        {
            while (u >= 0x80)
            {
                Byte((byte)(u | 0x80));
                u >>= 7;
            }
            Byte((byte)u);
        }

        public void ZigZag(int v) => VarUInt((uint)((v << 1) ^ (v >> 31)));

        public void Text(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            VarInt(bytes.Length);
            Bytes(bytes);
        }
    }

    ref struct ByteReader(ReadOnlySpan<byte> bytes)
    {
        readonly ReadOnlySpan<byte> bytes = bytes;
        int at;

        public readonly bool AtEnd => at == bytes.Length;

        public ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || at + n > bytes.Length) throw new FormatException("it ends too soon");
            var span = bytes.Slice(at, n);
            at += n;
            return span;
        }

        public byte Byte() => Take(1)[0];
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float Float() => BitConverter.Int32BitsToSingle(Int());

        public int VarInt()
        {
            uint value = VarUInt();
            return value <= int.MaxValue ? (int)value : throw new FormatException("a number out of range");
        }

        public int ZigZag()
        {
            uint z = VarUInt();
            return (int)(z >> 1) ^ -(int)(z & 1);
        }

        uint VarUInt()
        {
            uint value = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte();
                if (shift == 28 && b > 0x0F) break;
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return value;
            }
            throw new FormatException("a number out of range");
        }

        /// <summary>A count of items that take at least <paramref name="minBytes"/> each: never more than the bytes left can hold.</summary>
        public int Count(int minBytes)
        {
            int n = VarInt();
            if ((long)n * minBytes > bytes.Length - at) throw new FormatException("a count larger than the file");
            return n;
        }

        public string Text() => Encoding.UTF8.GetString(Take(VarInt()));
    }
}
