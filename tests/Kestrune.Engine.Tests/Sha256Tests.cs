/*
 * Checks the engine's own Sha256 against published digests, against the platform's SHA-256 and
 * against a stored preferences file. The one-shot HashData and the incremental Append with
 * GetHashAndReset must agree on the same bytes. The last test goes through FilePreferenceStore,
 * whose checksum has to stay compatible with files already on disk.
 */
using System.Text;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public sealed class Sha256Tests
{
    /// <summary>
    /// The 56-byte message needs a second block: 56 bytes, one padding byte and the 8-byte length
    /// make 65, one more than a block holds.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_digests(string text, string hex)
    {
        Assert.Equal(hex, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text))));
    }

    [Fact]
    public void Gives_the_platform_digest_for_every_length_around_the_block_edges_whole_or_in_pieces()
    {
        // The fixed seed repeats the same data and piece sizes on a given runtime, so a failure
        // can be reproduced.
        var random = new Random(11);
        var data = new byte[1000];
        random.NextBytes(data);
        var hash = new Sha256();
        foreach (int length in Enumerable.Range(0, 260).Concat(new[] { 511, 512, 513, 1000 }))
        {
            var bytes = data.AsSpan(0, length);
            byte[] expected = System.Security.Cryptography.SHA256.HashData(bytes);
            Assert.Equal(expected, Sha256.HashData(bytes));
            // the same bytes in pieces of any size, with the hash used again after each digest
            for (int at = 0; at < length;)
            {
                // The upper bound is exclusive, so a piece has 0 to 129 bytes: an empty append, a
                // partial block, or more than two whole blocks at once.
                int piece = Math.Min(length - at, random.Next(0, 130));
                hash.Append(bytes.Slice(at, piece));
                at += piece;
            }
            Assert.Equal(expected, hash.GetHashAndReset());
        }
    }

    [Fact]
    public void A_preferences_file_written_with_the_platform_hash_still_reads()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), """
            {
              "format": 1,
              "checksum": "062ff44040d5c865d421acb30684cd519a1c7ce229377e70bd587be32d543b7a",
              "ints": {
                "CurrentBikeIndex": 1,
                "HighScore1": 0,
                "HighScore2": 0,
                "HighScore3": 0,
                "SoundStatus": 1
              },
              "strings": {
                "PlayerName1": "player1",
                "PlayerName2": "player2",
                "PlayerName3": "player3"
              }
            }
            """);

        var store = new FilePreferenceStore(dir.Path, dir.Log);

        // A null notice shows that the literal checksum was accepted; a different digest would
        // have sent the store into recovery.
        Assert.Null(store.RecoveryNotice);
        Assert.Equal(1, store.GetInt("SoundStatus"));
        Assert.Equal("player2", store.GetString("PlayerName2"));
    }
}
