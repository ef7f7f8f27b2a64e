/*
 * Turns bytes supplied in any number of pieces into one 32-byte digest. Append cuts them into
 * 64-byte blocks, has Compress fold each full block into eight state words, and keeps the
 * remainder for the next call. GetHashAndReset sends the padding through the same Append, writes
 * out the state and resets, so an instance can take a new message. Calls change shared fields
 * without locking, so concurrent use of one instance would mix messages.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// SHA-256 in plain C#, for the checksums of the stored files and the ride fingerprints. The
/// platform's hash would load the system's whole crypto library (megabytes of memory and tens of
/// milliseconds at start-up) for a few hundred bytes; this gives the same digests.
/// </summary>
public sealed class Sha256
{
    public const int HashBytes = 32;
    const int BlockBytes = 64;

    static readonly uint[] RoundConstants =
    {
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    };

    readonly uint[] state = new uint[8];
    readonly byte[] pending = new byte[BlockBytes];
    /// <summary>
    /// Between calls this stays below 64; only that many leading bytes of the pending buffer belong
    /// to the message.
    /// </summary>
    int pendingCount;
    long totalBytes;

    public Sha256() => Reset();

    /// <summary>The digest of <paramref name="data"/>.</summary>
    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var hash = new Sha256();
        hash.Append(data);
        return hash.GetHashAndReset();
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        totalBytes += data.Length;
        if (pendingCount > 0)
        {
            // With 60 bytes pending and 10 arriving, 4 complete the block and 6 are left for the
            // code below.
            int take = Math.Min(BlockBytes - pendingCount, data.Length);
            data[..take].CopyTo(pending.AsSpan(pendingCount));
            pendingCount += take;
            data = data[take..];
            if (pendingCount < BlockBytes) return;
            Compress(pending);
            pendingCount = 0;
        }
        while (data.Length >= BlockBytes)
        {
            Compress(data[..BlockBytes]);
            data = data[BlockBytes..];
        }
        // Pending is empty by now and fewer than 64 bytes remain, so the copy fits.
        data.CopyTo(pending);
        pendingCount = data.Length;
    }

    /// <summary>The digest of everything appended since the last reset; starts over.</summary>
    public byte[] GetHashAndReset()
    {
        // Taken before the padding is appended, because Append would count those bytes into the
        // length too.
        long bits = totalBytes * 8;
        // a one bit, zeros up to 8 bytes before a block's end, then the length in bits
        Span<byte> tail = stackalloc byte[BlockBytes * 2];
        tail.Clear();
        tail[0] = 0x80;
        // The marker byte and the length need 9 bytes: with 55 pending, padding is 9 and fills the
        // block; with 56 it is 72, spilling into a second one.
        int padding = (pendingCount < BlockBytes - 8 ? BlockBytes : 2 * BlockBytes) - pendingCount;
        BinaryPrimitives.WriteInt64BigEndian(tail.Slice(padding - 8, 8), bits);
        // Ends exactly on a block boundary, so everything has been compressed before the state is
        // read.
        Append(tail[..padding]);
        var digest = new byte[HashBytes];
        for (int i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(digest.AsSpan(4 * i), state[i]);
        Reset();
        return digest;
    }

    /// <summary>
    /// Old bytes may stay in the pending buffer, since they are overwritten before a full block is
    /// read from it.
    /// </summary>
    void Reset()
    {
        state[0] = 0x6a09e667; state[1] = 0xbb67ae85; state[2] = 0x3c6ef372; state[3] = 0xa54ff53a;
        state[4] = 0x510e527f; state[5] = 0x9b05688c; state[6] = 0x1f83d9ab; state[7] = 0x5be0cd19;
        pendingCount = 0;
        totalBytes = 0;
    }

    /// <summary>
    /// Needs a block of at least 64 bytes. The additions rely on wrapping at 32 bits; a checked
    /// context would throw.
    /// </summary>
    void Compress(ReadOnlySpan<byte> block)
    {
        Span<uint> w = stackalloc uint[64];
        for (int i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block.Slice(4 * i, 4));
        // Each later word depends on words up to 16 places back, so they must be filled in
        // ascending order.
        for (int i = 16; i < 64; i++)
        {
            uint s0 = BitOperations.RotateRight(w[i - 15], 7) ^ BitOperations.RotateRight(w[i - 15], 18) ^ (w[i - 15] >> 3);
            uint s1 = BitOperations.RotateRight(w[i - 2], 17) ^ BitOperations.RotateRight(w[i - 2], 19) ^ (w[i - 2] >> 10);
            w[i] = w[i - 16] + s0 + w[i - 7] + s1;
        }
        uint a = state[0], b = state[1], c = state[2], d = state[3], e = state[4], f = state[5], g = state[6], h = state[7];
        for (int i = 0; i < 64; i++)
        {
            uint sum1 = BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25);
            uint choice = (e & f) ^ (~e & g);
            uint t1 = h + sum1 + choice + RoundConstants[i] + w[i];
            uint sum0 = BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22);
            uint majority = (a & b) ^ (a & c) ^ (b & c);
            uint t2 = sum0 + majority;
            // The shift runs from h down so that each variable takes its neighbour's old value; t1
            // and t2 must already be computed.
            h = g; g = f; f = e; e = d + t1;
            d = c; c = b; b = a; a = t1 + t2;
        }
        // Adding to the old state, not replacing it, chains this block to those before it.
        state[0] += a; state[1] += b; state[2] += c; state[3] += d;
        state[4] += e; state[5] += f; state[6] += g; state[7] += h;
    }
}
