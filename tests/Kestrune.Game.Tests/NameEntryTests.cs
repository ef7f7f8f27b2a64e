using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

/// <summary>Typing a name on the real game-over screen: what keeps it, and what the save control says.</summary>
public class NameEntryTests
{
    readonly MemoryPreferenceStore store = new();
    readonly Runtime runtime;
    readonly FrameStepper stepper;

    public NameEntryTests()
    {
        SceneFixture.FreshAppRun();
        runtime = new Runtime(store, seed: 3);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("MainMenu");
        runtime.Scenes.LoadNow("GameScene");
        stepper = new FrameStepper(runtime);
        // the same score as the best: the run enters place 2
        store.SetInt(PreferenceKeys.HighScore1, 5);
        store.SetString(PreferenceKeys.PlayerName1, "Ann");
        runtime.Find("Traffic")!.Require<TrafficScript>().Enabled = false;
        stepper.BeforeFrame = rt => rt.Input.AccelerationX = -1f;
        ScoreManager.Instance!.Enabled = false;
        ScoreManager.Instance.score = 5;
        Assert.True(stepper.Until(() => Over.ActiveInHierarchy, 20 * 60));
        stepper.BeforeFrame = null;
        runtime.Input.AccelerationX = 0f;
    }

    GameObject Over => runtime.Find("GameOverScreen")!;
    InputField Field => runtime.Find("NameField")!.Require<InputField>();
    Text SaveLabel => runtime.Find("SaveName")!.FindChild("Label")!.Require<Text>();
    string Table => $"{store.GetString(PreferenceKeys.PlayerName1)}|{store.GetString(PreferenceKeys.PlayerName2)}|{store.GetString(PreferenceKeys.PlayerName3)}";

    void Click(string control) => runtime.Find(control, activeOnly: true)!.Require<Button>().Click();

    [Theory]
    [InlineData("focus")]   // the field loses the focus
    [InlineData("Restart")] // "Ride again" straight from the field
    [InlineData("Menu")]
    public void Leaving_the_typed_name_without_save_keeps_it_on_the_place_the_run_entered(string how)
    {
        Assert.Equal("Ann|player2|player2", Table);
        runtime.Ui.Focus(Field);
        Field.Text = "Zed";
        if (how == "focus") runtime.Ui.Focus(null);
        else Click(how);
        stepper.Frames(2);

        Assert.Equal("Ann|Zed|player2", Table);
    }

    [Fact]
    public void Leaving_without_typing_changes_no_name()
    {
        Click("Menu");
        stepper.Frames(2);
        Assert.Equal("Ann|player2|player2", Table);
    }

    [Fact]
    public void Save_says_saved_until_the_name_changes_again()
    {
        Assert.Equal("SAVE", SaveLabel.Content);
        Field.Text = "Zed";
        Click("SaveName");
        stepper.Frames(1);
        Assert.Equal("SAVED", SaveLabel.Content);
        Assert.Equal("Ann|Zed|player2", Table);

        Field.Text = "Zedd";
        stepper.Frames(1);
        Assert.Equal("SAVE", SaveLabel.Content);
    }
}
