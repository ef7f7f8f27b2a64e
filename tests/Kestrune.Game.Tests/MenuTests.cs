/*
 * Drives the main menu through a RunFixture and checks what its controls do to the scene objects,
 * the preference store and the platform object. Tests that need stored values build a bare
 * fixture, fill its store and only then load the menu scene; the others start from
 * RunFixture.MainMenu or come back from a ride. Calls on f.Menu stand for button presses, and
 * f.Frames moves the game on, so an effect that comes late is pinned to an exact frame count.
 */
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

public class MenuTests
{
    [Fact]
    public void A_first_start_writes_the_eight_menu_keys_and_no_shop_key()
    {
        var f = RunFixture.MainMenu();

        Assert.Equal(new[] { "player1", "player2", "player3" }, PreferenceKeys.PlayerNames.Select(k => f.Store.GetString(k)));
        Assert.Equal(new[] { 0, 0, 0 }, PreferenceKeys.HighScores.Select(k => f.Store.GetInt(k)));
        Assert.Equal(1, f.Store.GetInt(PreferenceKeys.CurrentBikeIndex));
        Assert.Equal(1, f.Store.GetInt(PreferenceKeys.SoundStatus));
        // Three names, three scores, the bike index and the sound status make 3 + 3 + 1 + 1 = 8.
        // Counting both value maps also catches an extra key that the checks below do not name.
        Assert.Equal(8, f.Store.IntValues.Count + f.Store.StringValues.Count);
        Assert.False(f.Store.HasKey(PreferenceKeys.Counter));
        Assert.False(f.Store.HasKey(PreferenceKeys.Bike1Unlocked));
        Assert.False(f.Store.HasKey(PreferenceKeys.Bike2TotVideo));
    }

    [Fact]
    public void The_score_menu_shows_the_table_and_hides_the_main_buttons_until_closed()
    {
        var f = RunFixture.MainMenu();
        f.Frames(1);
        f.Menu.OpenScoreMenu();

        Assert.Equal(new[] { "player1", "player2", "player3" }, f.MenuNames.Select(t => t.Content));
        Assert.Equal(new[] { "0", "0", "0" }, f.MenuScores.Select(t => t.Content));
        Assert.True(f.ScoreMenu.ActiveSelf);
        // Negating the whole "or" demands that all three are hidden; a single visible one fails
        // the test.
        Assert.False(f.MenuButtons.ActiveSelf || f.SoundButton.ActiveSelf || f.ShareButton.ActiveSelf);

        f.Menu.CloseScoreMenu();
        Assert.False(f.ScoreMenu.ActiveSelf);
        Assert.True(f.MenuButtons.ActiveSelf && f.SoundButton.ActiveSelf && f.ShareButton.ActiveSelf);
    }

    [Fact]
    public void The_score_menu_reads_a_stored_table_and_falls_back_to_the_placeholders()
    {
        var f = new RunFixture();
        f.Store.SetInt(PreferenceKeys.HighScore1, 420);
        f.Store.SetString(PreferenceKeys.PlayerName1, "Ann");
        f.Store.SetInt(PreferenceKeys.PlayerName2, 5); // a name key holding a number reads as absent
        // The scene loads after the store is filled, so the menu starts on an existing table: 420
        // and Ann have to survive the defaults that a first start writes.
        f.Runtime.Scenes.LoadNow(RunFixture.MenuScene);
        f.Frames(1);

        f.Menu.OpenScoreMenu();

        Assert.Equal(new[] { "Ann", "player2", "player3" }, f.MenuNames.Select(t => t.Content));
        Assert.Equal(new[] { "420", "0", "0" }, f.MenuScores.Select(t => t.Content));
    }

    [Fact]
    public void A_name_with_escape_sequences_from_a_hand_edited_file_is_shown_without_them()
    {
        var f = new RunFixture();
        f.Store.SetString(PreferenceKeys.PlayerName1, "A\u001b[2Jnn\u0007");
        f.Runtime.Scenes.LoadNow(RunFixture.MenuScene);
        f.Frames(1);

        f.Menu.OpenScoreMenu();

        // Only the two control characters, U+001B and U+0007, go; the printable rest of the
        // sequence, "[2J", stays in the name.
        Assert.Equal("A[2Jnn", f.MenuNames.First().Content);
    }

    /// <summary>
    /// The value before the flip decides the click: 1 plays it once and becomes 0, which shows the
    /// off mark, while 0 becomes 1 in silence. A stored 5 is neither, so it stays 5, plays nothing
    /// and leaves the mark hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, false)]
    [InlineData(1, 1, 0, true)]
    [InlineData(5, 0, 5, false)]
    public void The_sound_switch_flips_0_and_1_and_its_own_click_is_heard_only_when_sound_was_on(
        int before, int clicks, int after, bool offMarkAfter)
    {
        var f = new RunFixture();
        f.Store.SetInt(PreferenceKeys.SoundStatus, before);
        f.Runtime.Scenes.LoadNow(RunFixture.MenuScene);
        // The mark is cleared by hand before the first frame, so its final state comes from the
        // menu's code and not from how the scene was built.
        f.OffMark.Enabled = false;
        f.Frames(1);

        f.Menu.SoundTurnOnOff();

        Assert.Equal(clicks, f.MenuClick.PlayCount);
        Assert.Equal(after, f.Store.GetInt(PreferenceKeys.SoundStatus));
        Assert.Equal(offMarkAfter, f.OffMark.Enabled);
    }

    [Fact]
    public void With_sound_off_the_mark_shows_at_start_and_no_button_clicks()
    {
        var f = new RunFixture();
        f.Store.SetInt(PreferenceKeys.SoundStatus, 0);
        f.Runtime.Scenes.LoadNow(RunFixture.MenuScene);
        // With the mark cleared first, the check after the frame passes only if the menu turned it
        // on from the stored 0.
        f.OffMark.Enabled = false;
        f.Frames(1);
        Assert.True(f.OffMark.Enabled);

        f.Menu.OpenScoreMenu();
        f.Menu.CloseScoreMenu();
        f.Menu.RateUs();
        f.Menu.PressNo();

        // The play count adds up over the four presses, so one click from any of them fails here.
        Assert.Equal(0, f.MenuClick.PlayCount);
    }

    [Fact]
    public void Holding_escape_opens_the_exit_panel_over_the_score_menu_and_no_closes_only_the_panel()
    {
        var f = RunFixture.MainMenu();
        f.Frames(1);
        f.Menu.OpenScoreMenu();

        f.HoldEscape(true);
        f.Frames(1);
        Assert.True(f.ExitPanel.ActiveSelf);
        // The key is released before the next frame; still held, it could open the panel again
        // after PressNo.
        f.HoldEscape(false);

        f.Menu.PressNo();
        f.Frames(1);
        Assert.False(f.ExitPanel.ActiveSelf);
        Assert.True(f.ScoreMenu.ActiveSelf);
    }

    [Fact]
    public void Yes_in_the_exit_panel_quits()
    {
        var f = RunFixture.MainMenu();
        f.Menu.PressYes();

        Assert.True(f.Platform.QuitRequested);
        Assert.Equal(1, f.MenuClick.PlayCount);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name the control by enum value and the
    /// test body maps it to the menu method.
    /// </summary>
    public enum MenuAction { Play, Tutorial, Store }

    /// <summary>
    /// The ride begins as a tutorial. Play has to clear that flag, Tutorial must end with it set,
    /// and Store must leave it as it was.
    /// </summary>
    [Theory]
    [InlineData(MenuAction.Play, RunFixture.RideScene, false)]
    [InlineData(MenuAction.Tutorial, RunFixture.RideScene, true)]
    [InlineData(MenuAction.Store, RunFixture.ShopScene, true)]
    public void Back_from_a_frozen_ride_the_menu_changes_scene_half_a_second_after_the_click(MenuAction action, string scene, bool tutorial)
    {
        var f = RunFixture.Ride(tutorial: true);
        f.Frames(1);
        // Game over leaves the ride frozen on the way to the menu. The delay below can only run
        // out if time moves again in the menu scene.
        f.Run.GameOver();
        f.Run.GotoMenu();
        f.Frames(1);
        Assert.Equal(RunFixture.MenuScene, f.Runtime.Scenes.ActiveName);
        f.Frames(1);

        switch (action)
        {
            case MenuAction.Play: f.Menu.PlayFunction(); break;
            case MenuAction.Tutorial: f.Menu.OpenTutorial(); break;
            case MenuAction.Store: f.Menu.OpenStore(); break;
        }
        Assert.Equal(tutorial, GameManager.Instance.isTutorial);

        // At 60 frames a second half a second is 30 frames: after 29 the menu is still the active
        // scene, and the 30th brings the new one.
        f.Frames(29);
        Assert.Equal(RunFixture.MenuScene, f.Runtime.Scenes.ActiveName);
        f.Frames(1);
        Assert.Equal(scene, f.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Share_opens_the_share_via_panel_after_the_frame_with_the_title_and_store_page()
    {
        var f = RunFixture.MainMenu();
        f.Frames(1);
        string storePage = f.Settings.StorePagePrefix + f.Platform.ApplicationId;

        f.Menu.OnAndroidTextSharingClick();
        // The click alone must not show the panel; it opens in the course of the next frame.
        Assert.False(f.Share.GameObject.ActiveSelf);
        f.Frames(1);

        Assert.True(f.Share.GameObject.ActiveSelf);
        Assert.Equal(SharePanel.Title, f.ShareTitle.Content);
        // The literal is checked besides the constant, so a changed SharePanel.Title fails the
        // test as well.
        Assert.Equal("Share Via", f.ShareTitle.Content);
        Assert.Equal("Kestrune", f.Share.subject);
        Assert.Equal(storePage, f.Share.body);
    }

    [Fact]
    public void The_share_panel_copies_the_link_or_mails_it()
    {
        var f = RunFixture.MainMenu();
        f.Frames(1);
        f.Menu.OnAndroidTextSharingClick();
        f.Frames(1);
        string storePage = f.Settings.StorePagePrefix + f.Platform.ApplicationId;

        f.Share.CopyLink();
        Assert.Equal(storePage, f.Platform.Clipboard);
        Assert.True(f.CopiedNote.ActiveSelf);
        Assert.Equal("Copied", f.CopiedNote.GetComponent<Text>()!.Content);
        // 90 frames are 1.5 seconds at 60 frames a second; the note has to be gone by then.
        f.Frames(90);
        Assert.False(f.CopiedNote.ActiveSelf);

        f.Share.SendEmail();
        // The link is escaped so that its own ":", "/", "?" and "=" cannot be read as parts of the
        // mailto address. Assert.Single returns the one opened address and so also proves that
        // CopyLink opened none.
        Assert.Equal("mailto:?subject=Kestrune&body=" + Uri.EscapeDataString(storePage), Assert.Single(f.Platform.OpenedUrls));

        f.Share.Close();
        Assert.False(f.Share.GameObject.ActiveSelf);
    }

    [Fact]
    public void Rate_opens_the_store_page_and_privacy_goes_through_the_ad_placement()
    {
        var f = RunFixture.MainMenu();
        f.Frames(1);

        // Before AddAds the press is heard but opens nothing, because the privacy address is
        // opened by way of the ad placement.
        f.Menu.PrivacyPolicy();
        Assert.Empty(f.Platform.OpenedUrls);
        Assert.Equal(1, f.MenuClick.PlayCount);

        f.AddAds();
        f.Menu.PrivacyPolicy();
        f.Menu.RateUs();

        // The addresses are compared in press order, and the earlier press without ads must not
        // turn up late as a third entry.
        Assert.Equal(new[] { f.Settings.PrivacyPolicyAddress, f.Settings.StorePagePrefix + f.Platform.ApplicationId }, f.Platform.OpenedUrls);
    }
}
