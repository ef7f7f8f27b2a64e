/*
 * Clicks through the complete main menu without a window, and checks its panels, its sound switch,
 * its scene changes and the notice of a recovered save. The constructor loads the menu and steps
 * two frames, so each test in SceneMenuTests starts on a settled screen. Panels react within the
 * click itself, while scene changes come half a second later and need frames to pass.
 * MenuNoticeTests builds its own runtime, because it needs a store that reports a recovery.
 */
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

/// <summary>The assembled main menu, clicked headless.</summary>
public class SceneMenuTests
{
    readonly Runtime runtime;
    readonly FrameStepper stepper;

    public SceneMenuTests()
    {
        SceneFixture.FreshAppRun();
        runtime = new Runtime(seed: 5);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("MainMenu");
        stepper = new FrameStepper(runtime);
        stepper.Frames(2);
    }

    /// <summary>
    /// Inactive objects are found too, which lets the tests check that a panel is hidden and not
    /// missing.
    /// </summary>
    GameObject Find(string name) => runtime.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' in the menu");
    void Click(string name) => Find(name).Require<Button>().Click();

    [Theory]
    [InlineData("Play", false)]
    [InlineData("Tutorial", true)]
    public void Ride_buttons_load_the_game_scene_half_a_second_later(string button, bool tutorial)
    {
        Click(button);
        // At 60 frames a second, 25 frames are about 0.42 seconds and the further 10 make 0.58, so
        // the two checks stand on either side of the half second.
        stepper.Frames(25);
        Assert.Equal("MainMenu", runtime.Scenes.ActiveName);
        stepper.Frames(10);
        Assert.Equal("GameScene", runtime.Scenes.ActiveName);
        Assert.Equal(tutorial, GameManager.Instance.isTutorial);
    }

    [Fact]
    public void Scores_open_over_the_menu_and_close_again()
    {
        Click("Scores");
        Assert.True(Find("ScoreMenu").ActiveInHierarchy);
        Assert.False(Find("MenuButtons").ActiveInHierarchy);
        Assert.False(Find("Sound").ActiveInHierarchy);
        // the switch's round back goes with it, not left behind as an empty circle
        Assert.False(Find("SoundBack").ActiveInHierarchy);
        // With nothing saved yet, the second row shows its default name.
        Assert.Equal("player2", Find("Name2").Require<Text>().Content);
        Click("CloseScores");
        Assert.False(Find("ScoreMenu").ActiveInHierarchy);
        Assert.True(Find("Share").ActiveInHierarchy);
        Assert.True(Find("SoundBack").ActiveInHierarchy);
    }

    [Fact]
    public void The_sound_switch_draws_its_speaker_as_small_as_the_round_buttons_icons_and_takes_a_click_anywhere_on_its_back()
    {
        var sound = Find("Sound");
        var inset = sound.Require<Image>().Inset;
        var whole = UiLayout.GetCanvasRect(sound);
        // The inset is a share of the size taken off at each side, so the drawn width is the whole
        // times 1 - 2 * inset; an inset of 0.25, for example, would leave half.
        var speaker = new RectF(whole.X + whole.Width * inset, whole.Y + whole.Height * inset, whole.Width * (1f - 2f * inset), whole.Height * (1f - 2f * inset));
        var gear = UiLayout.GetCanvasRect(Find("Settings").GetChild(0));
        // the same size, up to the float sums of anchors against insets
        Assert.Equal(gear.Width, speaker.Width, 0.01f);
        Assert.Equal(gear.Height, speaker.Height, 0.01f);

        var back = UiLayout.GetCanvasRect(Find("SoundBack"));
        // The switch covers exactly the area of its back. Only its picture is made smaller, by the
        // inset, so the click area keeps its full size.
        Assert.Equal(back, whole);
        // near the rim of the round back, outside the speaker itself
        var nearRim = new System.Numerics.Vector2(back.Center.X, back.Top + back.Height * 0.08f);
        Assert.False(speaker.Contains(nearRim));
        Assert.Same(sound.Require<Button>(), runtime.Ui.FindButtonAt(nearRim));
    }

    [Fact]
    public void Sound_switch_shows_its_off_mark_when_sound_goes_off()
    {
        var offMark = Find("Sound").GetChild(0).Require<Image>();
        Assert.False(offMark.Enabled);
        Click("Sound");
        Assert.True(offMark.Enabled);
        // The setting is stored within the click, as no frame runs between the click and this
        // check.
        Assert.Equal(0, runtime.Preferences.GetInt(PreferenceKeys.SoundStatus));
    }

    [Fact]
    public void Share_and_exit_panels_open_and_close()
    {
        Click("Share");
        stepper.Frames(2);
        Assert.True(Find("SharePanel").ActiveInHierarchy);
        Click("CloseShare");
        Assert.False(Find("SharePanel").ActiveInHierarchy);

        // A key is read while a frame runs, so unlike the button clicks it needs a step before the
        // panel opens.
        runtime.Input.SetKey(Key.Escape, true);
        stepper.Frames(1);
        Assert.True(Find("exitPanel").ActiveInHierarchy);
        Click("No");
        Assert.False(Find("exitPanel").ActiveInHierarchy);
    }

    [Fact]
    public void Shop_opens_the_bike_shop_half_a_second_later()
    {
        Click("Shop");
        // The same 25 and 35 frames as for the ride buttons, on either side of half a second.
        stepper.Frames(25);
        Assert.Equal("MainMenu", runtime.Scenes.ActiveName);
        stepper.Frames(10);
        Assert.Equal("BikeShop2", runtime.Scenes.ActiveName);
    }
}

public class MenuNoticeTests
{
    sealed class RecoveredStore : MemoryPreferenceStore
    {
        public string? Notice = "Your saved progress was damaged; the last good copy was restored.";
        /// <summary>
        /// Hands the message over and clears it, so whoever asks next gets null.
        /// </summary>
        public override string? TakeRecoveryNotice() { var n = Notice; Notice = null; return n; }
    }

    [Fact]
    public void A_recovered_save_is_told_once_in_the_menu_and_not_again()
    {
        SceneFixture.FreshAppRun();
        // One store serves both visits to the menu, so the second load asks the same object that
        // has already given its message away.
        var store = new RecoveredStore();
        var runtime = new Runtime(preferences: store);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("MainMenu");
        var stepper = new FrameStepper(runtime);
        stepper.Frame();
        var notice = runtime.Find("Notice")!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Contains("restored", runtime.Find("NoticeText")!.Require<Text>().Content);
        // A tenth of a second beyond the display time, so that the check does not fall on the very
        // frame of hiding.
        stepper.Seconds(NoticeToast.ShowSeconds + 0.1f);
        Assert.False(notice.ActiveInHierarchy);

        runtime.Scenes.Load("MainMenu");
        stepper.Frames(2);
        // The reloaded menu has its own notice panel, and it stays hidden because the store has
        // nothing left to tell.
        Assert.False(runtime.Find("Notice")!.ActiveInHierarchy);
    }
}
