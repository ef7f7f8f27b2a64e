/*
 * Runs the menu on a preference store whose failures and recovery message the test controls, and
 * checks what the player gets to see. Menu wires the store into a fresh runtime, loads the scene
 * and steps one frame, so a test starts with the notices already up. The strip follows the store's
 * live state from frame to frame, while the recovery message is taken from the store once. The
 * last test calls the line wrapping directly, without a scene.
 */
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

/// <summary>What the player is told about stored progress: a recovery once, failing saves for as long as they fail.</summary>
public class SaveNoticeTests
{
    /// <summary>
    /// Failing can be switched while the game runs, and Notice is handed over once: taking it sets
    /// it to null, so a second request gets nothing.
    /// </summary>
    sealed class TroubledStore : MemoryPreferenceStore
    {
        public bool Failing;
        public string? Notice;
        public override bool SavesFailing => Failing;
        public override string? TakeRecoveryNotice() { var n = Notice; Notice = null; return n; }
    }

    static (Runtime, FrameStepper) Menu(TroubledStore store, GameSettings? settings = null)
    {
        // The statics left by an earlier test must be cleared before the new runtime is set up, or
        // its scene would meet the old instances.
        SceneFixture.FreshAppRun();
        var runtime = new Runtime(preferences: store);
        GameBootstrap.Configure(runtime, settings ?? new GameSettings());
        runtime.Scenes.LoadNow("MainMenu");
        var stepper = new FrameStepper(runtime);
        stepper.Frame();
        return (runtime, stepper);
    }

    [Fact]
    public void Failing_saves_show_a_strip_on_every_screen_until_a_save_gets_through()
    {
        var store = new TroubledStore { Failing = true };
        var (runtime, stepper) = Menu(store);
        // Looked up anew at each use. Find also returns inactive objects here, which is why the
        // strip can still be checked after it is hidden.
        GameObject Strip() => runtime.Find("SaveTroubleStrip")!;
        Assert.True(Strip().ActiveInHierarchy);

        runtime.Find("Play", activeOnly: true)!.Require<Button>().Click();
        // The ride loads about half a second after the click, so one second is enough to reach it.
        stepper.Seconds(1f);
        Assert.Equal("GameScene", runtime.Scenes.ActiveName);
        Assert.True(Strip().ActiveInHierarchy);
        Assert.True(runtime.Ui.IsOnScreen(Strip()));

        store.Failing = false;
        stepper.Frame();
        Assert.False(Strip().ActiveInHierarchy);

        // back in the menu there is still one strip, not a second copy
        runtime.Scenes.Load("MainMenu");
        stepper.Frames(2);
        int strips = 0;
        // Destroyed roots are skipped, so a strip that removed itself as a duplicate does not
        // count.
        foreach (var root in runtime.RootObjects) if (root.Name == "SaveTrouble" && root.IsAlive) strips++;
        Assert.Equal(1, strips);
    }

    [Theory]
    [InlineData(FilePreferenceStore.RestoredNotice)]
    [InlineData(FilePreferenceStore.AfreshNotice)]
    [InlineData(FilePreferenceStore.CannotReadNotice)]
    [InlineData(FilePreferenceStore.BackupKeptNotice)]
    [InlineData(FilePreferenceStore.RestoredNotice + "\n" + SettingsFile.DamagedNotice)]
    public void A_recovery_notice_keeps_within_its_panel_at_the_narrowest_window(string notice)
    {
        var (runtime, _) = Menu(new TroubledStore { Notice = notice });
        var panel = runtime.Find("Notice")!;
        string shown = runtime.Find("NoticeText")!.Require<Text>().Content;

        foreach (var line in shown.Split('\n'))
            Assert.True(line.Length <= NoticeLines.MaxChars, $"'{line}' is {line.Length} characters");
        // Wrapping may trade a space for a line break but must not lose or add text. A word cut in
        // two would fail here as well, so these notices must not hold a word longer than a line.
        Assert.Equal(notice.Replace("\n", " "), shown.Replace("\n", " "));
        var rect = panel.Require<UiRect>();
        float height = rect.OffsetMax.Y - rect.OffsetMin.Y;
        // The panel must grow with its text: three lines need the padding plus three line heights,
        // less half a unit for rounding.
        Assert.True(height >= NoticeToast.Padding + NoticeToast.LineHeight * NoticeLines.Count(shown) - 0.5f, $"{height} units for {NoticeLines.Count(shown)} lines");
        Assert.True(rect.OffsetMax.X - rect.OffsetMin.X <= 720f);
    }

    [Theory]
    [InlineData("short words only", 10, "short\nwords only")]
    [InlineData("averyveryverylongword", 8, "averyver\nyverylon\ngword")]
    [InlineData("two\nparagraphs stay apart", 12, "two\nparagraphs\nstay apart")]
    public void Notices_break_at_spaces_and_cut_only_words_longer_than_a_line(string text, int width, string expected)
    {
        // At width 10 "short words" is 11 characters and breaks, while "words only" is exactly 10
        // and fits. At width 8 the 21-letter word is cut into 8, 8 and 5. A line break already in
        // the text is kept, and counting starts again after it.
        Assert.Equal(expected, NoticeLines.Wrap(text, width));
    }
}
