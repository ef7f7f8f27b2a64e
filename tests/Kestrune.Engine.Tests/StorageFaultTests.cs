/*
 * Puts FilePreferenceStore, and the SafeFile and FileLogSink code beside it, through damaged
 * files, odd file types, links, missing permissions and failing renames. Most tests call SaveTwice
 * to get a main file with 20 and a backup with 10, spoil something on disk, then open a new store
 * and see which score it reports: 20 means the main file was read, 10 the backup. Failures during
 * a save are staged through the BeforeRename hook, and retry timing through the Clock hook, so no
 * test waits for real time to pass.
 */
using System.Diagnostics;
using System.Text;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>The store under hostile conditions: bad bytes, files that are not files, planted links, failing disks.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StorageFaultTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose()
    {
        // A folder left without write permission could not be emptied, and TempFolder swallows
        // that error, so access is given back first. Links are skipped because changing the mode
        // through a link would alter its target.
        foreach (var f in Directory.GetFileSystemEntries(dir.Path))
            if (Directory.Exists(f) && !SafeFile.IsLink(f)) MakeWritable(f);
        dir.Dispose();
    }

    static void MakeWritable(string folder) =>
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

    /// <summary>
    /// A new store over the same folder stands for a restart: what it returns comes from disk, not
    /// from the memory of an earlier store.
    /// </summary>
    FilePreferenceStore Open() => new(dir.Path, dir.Log);

    string Main => dir.File("preferences.json");
    string Backup => dir.File("preferences.json.bak");

    /// <summary>Two saves: the main file holds 20, the backup 10.</summary>
    void SaveTwice()
    {
        // The order matters: saving 20 is what pushes the file holding 10 into the backup. The
        // name stays "Ada" in both, and later tests search for it in the bytes.
        foreach (int score in new[] { 10, 20 })
        {
            var store = Open();
            store.SetInt("HighScore1", score);
            store.SetString("PlayerName1", "Ada");
            store.SaveIfChanged();
            Assert.False(store.SavesFailing);
        }
    }

    [Fact]
    public void Every_byte_of_the_file_set_to_FF_is_either_read_or_recovered_from_the_backup()
    {
        SaveTwice();
        byte[] good = File.ReadAllBytes(Main);
        byte[] backup = File.ReadAllBytes(Backup);
        // Both files are written anew each round, because a recovery in the previous round may
        // have replaced them. The score may be 10 or 20, but 0, the value of a missing key, would
        // mean both copies were lost.
        for (int i = 0; i < good.Length; i++)
        {
            var damaged = (byte[])good.Clone();
            damaged[i] = 0xFF;
            File.WriteAllBytes(Main, damaged);
            File.WriteAllBytes(Backup, backup);

            var store = Open(); // must not throw

            int score = store.GetInt("HighScore1");
            Assert.True(score is 10 or 20, $"byte {i}: {score}");
            // whatever was used is on disk again, good, so the next start reads it without a notice
            Assert.Null(Open().RecoveryNotice);
            // Removes what this round set aside, so that files do not pile up over hundreds of
            // rounds.
            foreach (var f in Directory.GetFiles(dir.Path, "*.corrupt*")) File.Delete(f);
        }
    }

    [Fact]
    public void Every_truncation_of_the_file_is_set_aside_and_the_backup_restored()
    {
        SaveTwice();
        byte[] good = File.ReadAllBytes(Main);
        byte[] backup = File.ReadAllBytes(Backup);
        // The range runs from an empty file to one byte short of the whole, so losing just the
        // last byte must also count as damage.
        for (int length = 0; length < good.Length; length++)
        {
            File.WriteAllBytes(Main, good[..length]);
            File.WriteAllBytes(Backup, backup);

            var store = Open();

            Assert.True(store.GetInt("HighScore1") == 10, $"cut at {length}: {store.GetInt("HighScore1")}");
            Assert.NotNull(store.RecoveryNotice);
            // Exactly one match can be expected only because each round deletes its own set-aside
            // file at the end.
            var aside = Assert.Single(Directory.GetFiles(dir.Path, "*.corrupt*"));
            Assert.Equal(length, new FileInfo(aside).Length); // kept, never deleted
            File.Delete(aside);
        }
    }

    [Theory]
    [InlineData(new byte[] { 0xC3, 0x28 })]       // a broken two-byte sequence
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })] // a surrogate written as UTF-8
    [InlineData(new byte[] { 0xFF })]
    public void Invalid_utf8_inside_a_name_counts_as_damage(byte[] bad)
    {
        SaveTwice();
        byte[] good = File.ReadAllBytes(Main);
        // A character index serves as a byte offset here, which holds only while everything before
        // the name is ASCII. The three bytes of "Ada" are then cut out and the bad ones put in
        // their place.
        int at = Encoding.UTF8.GetString(good).IndexOf("Ada", StringComparison.Ordinal);
        byte[] damaged = [.. good[..at], .. bad, .. good[(at + 3)..]];
        File.WriteAllBytes(Main, damaged);

        var store = Open();

        Assert.Equal(10, store.GetInt("HighScore1"));
        Assert.NotNull(store.RecoveryNotice);
        Assert.Contains(dir.Lines.Lines, l => l.Contains("not valid UTF-8"));
    }

    [Fact]
    public void An_escape_that_is_no_character_counts_as_damage()
    {
        SaveTwice();
        // The file receives the six ASCII characters of the escape, so its bytes are valid UTF-8.
        // The lone surrogate appears only when the JSON string is decoded, which is why a
        // different log message is expected.
        File.WriteAllText(Main, File.ReadAllText(Main).Replace("\"Ada\"", "\"\\ud800\""));

        Assert.Equal(10, Open().GetInt("HighScore1"));
        Assert.Contains(dir.Lines.Lines, l => l.Contains("not valid Unicode"));
    }

    [Theory]
    [InlineData("zero")]   // a device that never ends and claims size 0
    [InlineData("fifo")]   // a pipe no one writes to: opening it would wait for ever
    [InlineData("folder")]
    [InlineData("huge")]   // a sparse file far over the limit
    public void A_preferences_file_that_is_not_a_small_regular_file_is_set_aside_without_being_read(string kind)
    {
        // The cases rely on /dev/zero and mkfifo, so on other systems the test returns early and
        // passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        SaveTwice();
        File.Delete(Main);
        switch (kind)
        {
            case "zero": File.CreateSymbolicLink(Main, "/dev/zero"); break;
            case "fifo": Assert.True(Process.Start("mkfifo", Main)!.WaitForExit(5000)); break;
            case "folder": Directory.CreateDirectory(Main); break;
            case "huge":
                // Sets a length of 4 GiB without writing any data, so a file system with sparse
                // files uses almost no space for it.
                using (var f = File.Create(Main)) f.SetLength(1L << 32);
                break;
        }

        var watch = Stopwatch.StartNew();
        // The counter is a running total for the process that collections do not lower, so a large
        // buffer shows up even if it was freed at once. The allowance below is 64 MiB.
        long before = GC.GetTotalAllocatedBytes();
        var store = Open();

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"took {watch.Elapsed}");
        Assert.True(GC.GetTotalAllocatedBytes() - before < 64 << 20, "read far past the limit");
        Assert.Equal(10, store.GetInt("HighScore1"));
        // Looks for entries rather than files, because in the "folder" case the thing set aside is
        // a directory.
        Assert.NotEmpty(Directory.GetFileSystemEntries(dir.Path, "preferences.json.corrupt*"));
    }

    [Fact]
    public void Saves_replace_links_planted_in_the_folder_and_never_write_through_them()
    {
        if (OperatingSystem.IsWindows()) return;
        SaveTwice();
        string victim = dir.File("victim.txt");
        File.WriteAllText(victim, "untouched");
        // These are names that the store and the log sink write to. Deleting the real backup here
        // also means that the backup checked at the end can only come from the save below.
        foreach (var name in new[] { "preferences.json.tmp", "preferences.json.bak", "preferences.json.bak.tmp", "kestrune.log" })
        {
            File.Delete(dir.File(name));
            File.CreateSymbolicLink(dir.File(name), victim);
        }

        var store = Open();
        store.SetInt("HighScore1", 30);
        store.SaveIfChanged();
        var log = new FileLogSink(dir.Path, errorOutput: TextWriter.Null);
        log.Write("a line");
        log.Dispose();

        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.False(store.SavesFailing);
        Assert.Equal(30, Open().GetInt("HighScore1"));
        Assert.False(SafeFile.IsLink(Backup));
        // The backup is copied to another folder under the main file's name, so that a store there
        // reads it as its main file. It must hold 20, the value on disk before 30 was saved.
        using var elsewhere = new TempFolder();
        File.Copy(Backup, elsewhere.File("preferences.json"));
        Assert.Equal(20, new FilePreferenceStore(elsewhere.Path, elsewhere.Log).GetInt("HighScore1"));
        Assert.Contains("a line", File.ReadAllText(dir.File("kestrune.log")));
    }

    [Theory]
    [InlineData("folder")]    // a folder where the backup goes
    [InlineData("read-only")] // a backup file the player cannot write
    public void A_backup_that_cannot_be_written_never_stops_the_main_file(string kind)
    {
        SaveTwice();
        File.Delete(Backup);
        if (kind == "folder") Directory.CreateDirectory(Backup);
        else
        {
            File.WriteAllText(Backup, "old");
            File.SetUnixFileMode(Backup, UnixFileMode.UserRead);
        }

        // Two rounds, because the obstacle may still be there after the first save and must not
        // stop the second one either.
        for (int score = 30; score <= 31; score++)
        {
            var store = Open();
            store.SetInt("HighScore1", score);
            store.SaveIfChanged();
            Assert.False(store.SavesFailing);
            Assert.Equal(score, Open().GetInt("HighScore1"));
        }
    }

    [Fact]
    public void A_failed_save_is_tried_again_each_second_without_a_new_write_and_once_more_at_exit()
    {
        var store = Open();
        // The store reads its time from this captured variable, so the test moves the clock by
        // changing it.
        long now = 0;
        store.Clock = () => now;
        bool diskFull = true;
        // The hook stays in place for the whole test; flipping diskFull decides whether the next
        // save attempt fails.
        store.BeforeRename = () => { if (diskFull) throw new IOException("No space left on device"); };

        store.SetInt("HighScore1", 77);
        store.SaveIfChanged();
        Assert.True(store.SavesFailing);

        diskFull = false;
        // One millisecond short of the interval the store must not retry; the next step lands
        // exactly on it, and the retry runs although nothing new was set.
        now += FilePreferenceStore.RetryMilliseconds - 1;
        store.SaveIfChanged();
        Assert.True(store.SavesFailing); // not yet: a full disk is not hammered every frame
        now += 1;
        store.SaveIfChanged();
        Assert.False(store.SavesFailing);
        Assert.Equal(77, Open().GetInt("HighScore1"));

        // Starts a second spell of failures after a good save, which is why two log lines are
        // expected at the end: one for 77 and one for 78.
        diskFull = true;
        store.SetInt("HighScore1", 78);
        store.SaveIfChanged();
        diskFull = false;
        store.SaveAtExit(); // the exit does not wait for the second to pass
        Assert.Equal(78, Open().GetInt("HighScore1"));
        // one line for each spell of failures, not one a frame
        Assert.Equal(2, dir.Lines.Lines.Count(l => l.Contains("Could not save preferences")));
    }

    [Fact]
    public void A_backup_that_cannot_be_read_is_kept_as_it_is_and_the_main_file_still_saved()
    {
        if (Environment.UserName == "root") return; // root reads any file
        SaveTwice();
        byte[] backup = File.ReadAllBytes(Backup);
        // With the main file damaged, the store needs the backup, and the mode set next denies
        // even its owner. The backup may still be good, so it must not be overwritten.
        File.WriteAllText(Main, "damaged");
        File.SetUnixFileMode(Backup, UnixFileMode.None);

        var store = Open();
        Assert.Equal(FilePreferenceStore.BackupKeptNotice, store.RecoveryNotice);
        store.SetInt("HighScore1", 5);
        store.SaveIfChanged();
        // The second save is the telling one: normally it would put the file holding 5 into the
        // backup, yet the backup's bytes must stay the same.
        store.SetInt("HighScore1", 6);
        store.SaveIfChanged();

        Assert.False(store.SavesFailing);
        // Access has to come back before the test itself can read the backup and compare it.
        File.SetUnixFileMode(Backup, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(backup, File.ReadAllBytes(Backup));
        Assert.Equal(6, Open().GetInt("HighScore1"));
    }

    [Fact]
    public void A_read_only_folder_makes_saves_fail_visibly_until_it_is_writable_again()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        string folder = Path.Combine(dir.Path, "locked");
        Directory.CreateDirectory(folder);
        var store = new FilePreferenceStore(folder, dir.Log);
        long now = 0;
        store.Clock = () => now;
        // Without write permission the folder can still be listed and its files opened, but
        // nothing can be created or renamed in it. The store was opened before this, so only its
        // saves meet the lock.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        store.SetString("PlayerName1", "kept");
        store.SaveIfChanged();
        Assert.True(store.SavesFailing);

        MakeWritable(folder);
        // Moves the clock by the full interval, because no value changes again and only the timed
        // retry can write the file.
        now += FilePreferenceStore.RetryMilliseconds;
        store.SaveIfChanged();
        Assert.False(store.SavesFailing);
        Assert.Equal("kept", new FilePreferenceStore(folder, dir.Log).GetString("PlayerName1"));
    }

    [Fact]
    public void Bounded_reads_take_a_file_of_exactly_the_limit_and_refuse_one_byte_more()
    {
        string path = dir.File("f");
        File.WriteAllBytes(path, new byte[100]);
        // The limit is inclusive: 100 bytes pass with a limit of 100 and are refused with 99. A
        // missing file has its own result, so callers can tell it from one that is too large.
        Assert.Equal(SafeReadResult.Read, SafeFile.TryRead(path, 100, out var bytes, out _));
        Assert.Equal(100, bytes.Length);
        Assert.Equal(SafeReadResult.TooLarge, SafeFile.TryRead(path, 99, out _, out _));
        Assert.Equal(SafeReadResult.Absent, SafeFile.TryRead(dir.File("none"), 99, out _, out _));
    }
}
