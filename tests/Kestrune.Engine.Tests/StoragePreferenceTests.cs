/*
 * Covers the everyday life of FilePreferenceStore: values kept over a restart, the backup,
 * recovery from damage, and failed saves. A test usually saves through one store and checks
 * through a second one from Open, which must load from disk. SaveKnownValues gives a good starting
 * file, and calling it twice also leaves a backup with the first call's values. Log lines
 * collected by the TempFolder show which path the store took.
 */
using System.Text;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public sealed class StoragePreferenceTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    FilePreferenceStore Open() => new(dir.Path, dir.Log);

    /// <summary>A store with two known values, saved; the file it leaves is good.</summary>
    void SaveKnownValues(int highScore = 1200, string name = "Ada")
    {
        // Each call opens its own store, so a second call loads the first call's file before
        // replacing it.
        var store = Open();
        store.SetInt("HighScore1", highScore);
        store.SetString("PlayerName1", name);
        store.SaveIfChanged();
        Assert.False(store.LastSaveFailed);
    }

    [Fact]
    public void Values_written_in_a_frame_survive_a_restart()
    {
        var runtime = new Runtime(Open(), log: dir.Log);
        var stepper = new FrameStepper(runtime);
        // The callback clears itself, so the values are set in the first frame only. Nothing here
        // calls a save: stepping the frames has to write them out.
        stepper.BeforeFrame = r =>
        {
            r.Preferences.SetInt("HighScore1", 4321);
            // Quotes, an accented letter and Japanese text must come through both the JSON
            // escaping and the UTF-8 encoding unchanged.
            r.Preferences.SetString("PlayerName1", "Zoë \"fast\" 速い");
            stepper.BeforeFrame = null;
        };
        stepper.Frames(2);

        var reopened = Open();
        Assert.Equal(4321, reopened.GetInt("HighScore1"));
        Assert.Equal("Zoë \"fast\" 速い", reopened.GetString("PlayerName1"));
        Assert.Null(reopened.RecoveryNotice);
    }

    [Fact]
    public void A_key_holds_one_type_and_the_other_reads_as_absent()
    {
        var store = Open();
        store.SetString("k", "text");
        // Setting the int replaces the string under the same key, so after the restart a string
        // read of "k" gives the caller's fallback.
        store.SetInt("k", 7);
        store.SetInt("n", int.MinValue);
        store.SaveIfChanged();

        var reopened = Open();
        Assert.Equal(7, reopened.GetInt("k"));
        Assert.Equal("fallback", reopened.GetString("k", "fallback"));
        Assert.Equal(int.MinValue, reopened.GetInt("n"));
        // A key of the other type behaves like a missing one: without a fallback, a string read
        // gives the empty string and an int read gives 0.
        Assert.Equal("", reopened.GetString("n"));
        Assert.False(reopened.HasKey("missing"));
        Assert.Equal(0, reopened.GetInt("missing"));
        Assert.Equal("", reopened.GetString("missing"));
    }

    [Fact]
    public void Saving_keeps_the_previous_good_file_as_backup()
    {
        SaveKnownValues(highScore: 1);
        SaveKnownValues(highScore: 2);

        Assert.Equal(2, Open().GetInt("HighScore1"));
        // A missing main file beside an existing backup is treated as a loss, not as a first run:
        // the value 1 comes back and a notice is raised.
        File.Delete(dir.File("preferences.json"));
        var store = Open();
        Assert.Equal(1, store.GetInt("HighScore1"));
        Assert.NotNull(store.RecoveryNotice);
    }

    /// <summary>
    /// The cases go from text that is not JSON, through a wrong root, format, checksum, number or
    /// section type, to an empty file. All must end in the same recovery.
    /// </summary>
    [Theory]
    [InlineData("not json at all {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\": 2, \"checksum\": \"\", \"ints\": {}, \"strings\": {}}")]
    [InlineData("{\"format\": 1, \"checksum\": \"00\", \"ints\": {\"HighScore1\": 5}, \"strings\": {}}")]
    [InlineData("{\"format\": 1, \"checksum\": \"00\", \"ints\": {\"HighScore1\": 2.5}, \"strings\": {}}")]
    [InlineData("{\"format\": 1, \"checksum\": \"00\", \"ints\": [], \"strings\": {}}")]
    [InlineData("")]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_used(string damaged)
    {
        SaveKnownValues(highScore: 10);
        SaveKnownValues(highScore: 20); // the .bak now holds 10
        File.WriteAllText(dir.File("preferences.json"), damaged);

        var store = Open();

        Assert.Equal(10, store.GetInt("HighScore1"));
        Assert.Equal("Ada", store.GetString("PlayerName1"));
        // The damaged text is kept unchanged under the new name, so nothing the player had is
        // thrown away.
        Assert.Equal(damaged, File.ReadAllText(dir.File("preferences.json.corrupt")));
        Assert.NotNull(store.TakeRecoveryNotice());
        Assert.Null(store.TakeRecoveryNotice()); // the player is told once
        Assert.Contains(dir.Lines.Lines, l => l.Contains("damaged") && l.Contains("preferences.json.corrupt"));
        Assert.Contains(dir.Lines.Lines, l => l.Contains("restored from the backup"));
    }

    [Fact]
    public void A_changed_value_under_an_old_checksum_is_caught()
    {
        SaveKnownValues(highScore: 1200);
        string path = dir.File("preferences.json");
        // The file remains well-formed JSON with a valid int, so only the checksum can reveal the
        // change.
        File.WriteAllText(path, File.ReadAllText(path).Replace("1200", "999999"));

        var store = Open();

        // Just one save was made, so there is no backup to fall back on and the score reads as 0,
        // the value of a missing key.
        Assert.Equal(0, store.GetInt("HighScore1"));
        Assert.Contains(dir.Lines.Lines, l => l.Contains("checksum mismatch"));
        Assert.True(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void Damage_without_a_backup_starts_afresh_with_a_notice_and_saves_the_fresh_state_at_once()
    {
        File.WriteAllBytes(dir.File("preferences.json"), Encoding.UTF8.GetBytes("{\"format\":1,"));

        var store = Open();
        Assert.False(store.HasKey("HighScore1"));
        Assert.NotNull(store.RecoveryNotice);
        Assert.Contains(dir.Lines.Lines, l => l.Contains("first-run values"));
        // saved at once, so the next start does not meet the damage (and its notice) again
        Assert.True(File.Exists(dir.File("preferences.json")));
        Assert.Null(Open().RecoveryNotice);

        // A normal save after the recovery must work and must leave the set-aside file where it
        // is.
        store.SetInt("SoundStatus", 1);
        store.SaveIfChanged();
        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("SoundStatus"));
        Assert.Null(reopened.RecoveryNotice);
        Assert.True(File.Exists(dir.File("preferences.json.corrupt")));
    }

    [Fact]
    public void A_second_damaged_file_gets_its_own_name_beside_the_first()
    {
        File.WriteAllText(dir.File("preferences.json"), "first");
        // Opened only for its effect: the store moves the damaged file aside and saves a fresh
        // one, which the next write then spoils again.
        Open();
        File.WriteAllText(dir.File("preferences.json"), "second");
        Open();

        var aside = Directory.GetFiles(dir.Path, "preferences.json.corrupt*");
        Assert.Equal(2, aside.Length);
        Assert.Contains(aside, f => File.ReadAllText(f) == "first");
        Assert.Contains(aside, f => File.ReadAllText(f) == "second");
    }

    [Fact]
    public void A_save_cut_off_before_its_rename_leaves_the_old_file_whole()
    {
        SaveKnownValues(highScore: 500);
        var store = Open();
        // Throwing here stops the save after the temp file is written but before it takes the main
        // file's place.
        store.BeforeRename = () => throw new IOException("power cut");
        store.SetInt("HighScore1", 900);
        store.SaveIfChanged(); // must not throw

        Assert.True(store.LastSaveFailed);
        Assert.True(File.Exists(store.TempPath)); // the half-done save is left as a stray temp file
        Assert.Contains(dir.Lines.Lines, l => l.Contains("Could not save preferences") && l.Contains("power cut"));
        // The stray temp file must not matter to the next start: the main file was never touched,
        // so 500 is read without a notice.
        var reopened = Open();
        Assert.Equal(500, reopened.GetInt("HighScore1"));
        Assert.Null(reopened.RecoveryNotice);
    }

    [Fact]
    public void A_failed_save_keeps_the_values_and_the_next_write_saves_them_all()
    {
        var store = Open();
        store.BeforeRename = () => throw new IOException("disk full");
        store.SetInt("HighScore1", 77);
        store.SaveIfChanged();
        // The failure concerns the disk only; the store in memory still has the new value and can
        // save it later.
        Assert.Equal(77, store.GetInt("HighScore1"));

        store.BeforeRename = null;
        // Setting another value makes the store save now instead of waiting out the retry
        // interval. The file is written as a whole, so 77 from the failed save goes with it.
        store.SetInt("HighScore2", 66);
        store.SaveIfChanged();

        Assert.False(store.LastSaveFailed);
        var reopened = Open();
        Assert.Equal(77, reopened.GetInt("HighScore1"));
        Assert.Equal(66, reopened.GetInt("HighScore2"));
        Assert.Contains(dir.Lines.Lines, l => l.Contains("saved again"));
    }

    [Fact]
    public void A_save_into_a_folder_that_cannot_exist_fails_quietly()
    {
        // A file stands where a parent folder is needed, so the save cannot create its folder.
        // Opening the store must still succeed and the value must stay readable.
        File.WriteAllText(dir.File("blocker"), "a file where the folder should be");
        var store = new FilePreferenceStore(Path.Combine(dir.File("blocker"), "prefs"), dir.Log);
        store.SetString("PlayerName1", "kept");

        store.SaveIfChanged();

        Assert.True(store.LastSaveFailed);
        Assert.Equal("kept", store.GetString("PlayerName1"));
        Assert.Single(dir.Lines.Lines, l => l.Contains("Could not save preferences"));
    }
}
