/*
 * Checks how SettingsFile reads settings.json, keeps what it does not know, and writes the
 * player's changes back. Each test case works in a temporary folder of its own, which Dispose
 * deletes. A test writes the file by hand or through SaveIfChanged, and calls Load again to stand
 * for a new start of the game. One file feeds two results: Settings with the build's overrides,
 * and Player with the choices made in the game.
 */
using System.Text.Json.Nodes;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public sealed class PlayerSettingsFileTests : IDisposable
{
    /// <summary>
    /// The random name keeps test cases and parallel runs out of each other's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "kestrune-player-settings-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink lines = new();

    public PlayerSettingsFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string FilePath => Path.Combine(folder, "settings.json");

    /// <summary>
    /// Each call reads the folder afresh and passes nothing on from an earlier load. Only the log
    /// sink is shared, so an empty sink clears all loads of a test at once.
    /// </summary>
    SettingsFile Load() => SettingsFile.Load(folder, new GameLog(lines));

    [Fact]
    public void Every_setting_comes_back_after_a_save_and_a_new_start()
    {
        var first = Load();
        var p = first.Player;
        p.MasterVolume = 0.7f;
        p.EffectsVolume = 0.3f;
        // A volume of 0 and the frame cap of 0 below must come back as real values and not be
        // taken for missing ones.
        p.MusicVolume = 0f;
        p.KeySteering = 1.6f;
        p.MouseSteering = 0.5f;
        p.WindowMode = WindowMode.FullScreen;
        p.FrameCap = 0;
        p.Picture = PictureChoice.PhoneFrame;
        Assert.True(p.Keys.TryBind(BoundAction.Boost, 0, Key.J, out _));
        // A cleared slot must come back as Key.None and not be refilled with the default. Boost
        // changes only in slot 0, so its slot 1 still has to read Up.
        Assert.True(p.Keys.TryClear(BoundAction.SteerLeft, 1, out _));
        Assert.True(first.SaveIfChanged());

        var again = Load().Player;

        Assert.Equal((0.7f, 0.3f, 0f), (again.MasterVolume, again.EffectsVolume, again.MusicVolume));
        Assert.Equal((1.6f, 0.5f), (again.KeySteering, again.MouseSteering));
        Assert.Equal((WindowMode.FullScreen, 0, PictureChoice.PhoneFrame), (again.WindowMode, again.FrameCap, again.Picture));
        Assert.Equal(Key.J, again.Keys.Get(BoundAction.Boost, 0));
        Assert.Equal(Key.Up, again.Keys.Get(BoundAction.Boost, 1));
        Assert.Equal((Key.Left, Key.None), (again.Keys.Get(BoundAction.SteerLeft, 0), again.Keys.Get(BoundAction.SteerLeft, 1)));
        Assert.Empty(lines.Lines);
        // The temporary name beside the file must be gone once the save has succeeded.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Keys_the_game_does_not_own_are_written_back_as_they_were()
    {
        // The comment and the trailing comma are outside strict JSON, and the reader must accept
        // both. FromANewerVersion and the action Horn are names the game does not know.
        File.WriteAllText(FilePath, """
            {
              // the build's own addresses
              "StorePagePrefix": "https://shop.test/app?id=",
              "AdFillRate": 0.25,
              "FromANewerVersion": { "nested": [1, 2, { "deep": true }] },
              "Keys": { "Boost": ["Space"], "Horn": ["H"] },
              "MusicVolume": 0.2,
            }
            """);
        var file = Load();
        Assert.Equal("https://shop.test/app?id=", file.Settings.StorePagePrefix);
        Assert.Equal(0.2f, file.Player.MusicVolume);

        // Without a change SaveIfChanged would not rewrite the file, and there would be nothing to
        // compare.
        file.Player.FrameCap = 144;
        Assert.True(file.SaveIfChanged());

        // JsonNode.Parse with its default options refuses comments and trailing commas, so this
        // line also shows that the rewritten file is strict JSON. The comment lives on only in the
        // .bak copy.
        var saved = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal("https://shop.test/app?id=", (string?)saved["StorePagePrefix"]);
        Assert.Equal(0.25, (double?)saved["AdFillRate"]);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{ "nested": [1, 2, { "deep": true }] }"""), saved["FromANewerVersion"]));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""["H"]"""), saved["Keys"]!["Horn"]));
        Assert.Equal(144, (int?)saved["FrameCap"]);
        // the hand-edited copy before the first rewrite is kept
        Assert.Contains("// the build's own addresses", File.ReadAllText(FilePath + ".bak"));
        Assert.Equal(0.25f, Load().Settings.AdFillRate);
    }

    [Fact]
    public void A_deeply_nested_key_of_another_tool_leaves_the_build_overrides_and_the_player_settings_read()
    {
        // ten levels deep: both readings of the file take it, or neither does
        File.WriteAllText(FilePath, """{ "OtherTool": [[[[[[[[[[1]]]]]]]]]], "AdFillRate": 0.25, "MusicVolume": 0.2 }""");
        var file = Load();
        // The two values come from the two readings of the file; if the nesting stopped either
        // one, its value would fall back to the default.
        Assert.Equal((0.25f, 0.2f), (file.Settings.AdFillRate, file.Player.MusicVolume));
        Assert.Empty(lines.Lines);
    }

    /// <summary>
    /// The rows are a cut-off object, an array, a string and an empty file. The middle two are
    /// valid JSON, but the root has to be an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"MusicVolume\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void A_damaged_file_is_put_aside_and_the_defaults_hold_with_a_notice(string text)
    {
        File.WriteAllText(FilePath, text);

        var file = Load();

        Assert.Equal(new PlayerSettings().FrameCap, file.Player.FrameCap);
        Assert.True(file.Player.Keys.IsDefault);
        Assert.Equal(new GameSettings().StorePage, file.Settings.StorePage);
        // The notice is handed over once: the first call takes it and the second finds null, so
        // the player is not told twice.
        Assert.Equal(SettingsFile.DamagedNotice, file.Settings.TakeNotice());
        Assert.Null(file.Settings.TakeNotice());
        // The file is moved and not copied: its old name is free, and the text under .corrupt is
        // unchanged.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(text, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains("moved aside", Assert.Single(lines.Lines));

        // the next save writes a fresh file and leaves the damaged one where it was put
        file.Player.MasterVolume = 0.5f;
        Assert.True(file.SaveIfChanged());
        Assert.Equal(0.5f, Load().Player.MasterVolume);
        Assert.Equal(text, File.ReadAllText(FilePath + ".corrupt"));
    }

    /// <summary>
    /// The rows cover numbers out of range (1.5 and 0.1), wrong types, null, a cap that is not
    /// offered, a fraction, an enum name in the wrong case and an array in place of an object.
    /// Enum.TryParse would take the quoted "1" as a number, so that row needs a stricter reading.
    /// </summary>
    [Theory]
    [InlineData("MasterVolume", "1.5")]
    [InlineData("MusicVolume", "\"loud\"")]
    [InlineData("KeySteering", "0.1")]
    [InlineData("MouseSteering", "null")]
    [InlineData("FrameCap", "75")]
    [InlineData("FrameCap", "60.5")]
    [InlineData("WindowMode", "\"fullscreen\"")]
    [InlineData("Picture", "\"1\"")]
    [InlineData("Keys", "[\"A\"]")]
    public void A_bad_value_keeps_its_default_says_so_and_spares_the_rest(string key, string value)
    {
        // With $$ only double braces insert a value and single ones are plain JSON. The good
        // EffectsVolume stands after the bad value, to show that reading goes on.
        File.WriteAllText(FilePath, $$"""{ "{{key}}": {{value}}, "EffectsVolume": 0.4 }""");

        var player = Load().Player;
        var defaults = new PlayerSettings();

        Assert.Equal(0.4f, player.EffectsVolume);
        Assert.Equal((defaults.MasterVolume, defaults.MusicVolume), (player.MasterVolume, player.MusicVolume));
        Assert.Equal((defaults.KeySteering, defaults.MouseSteering), (player.KeySteering, player.MouseSteering));
        Assert.Equal((defaults.WindowMode, defaults.FrameCap, defaults.Picture), (player.WindowMode, player.FrameCap, player.Picture));
        Assert.True(player.Keys.IsDefault);
        // There must be exactly one log line, and it must name the bad key.
        Assert.Contains(key, Assert.Single(lines.Lines));
    }

    [Fact]
    public void Keys_from_a_file_that_are_unknown_kept_or_taken_are_dropped_and_an_empty_action_gets_its_own_back()
    {
        File.WriteAllText(FilePath, """
            { "Keys": { "SteerLeft": ["J", "Escape", "Nope", "5"], "SteerRight": ["J"], "Boost": [], "Pause": ["K", "L", "O", "I"] } }
            """);

        var keys = Load().Player.Keys;

        // J is the only usable name for SteerLeft: Escape is kept by the game, Nope is unknown and
        // "5" is no key name either.
        Assert.Equal((Key.J, Key.None), (keys.Get(BoundAction.SteerLeft, 0), keys.Get(BoundAction.SteerLeft, 1)));
        // J already belongs to SteerLeft, so SteerRight is left with nothing and gets its defaults
        // Right and D back; Boost, empty in the file, gets Space the same way.
        Assert.Equal((Key.Right, Key.D), (keys.Get(BoundAction.SteerRight, 0), keys.Get(BoundAction.SteerRight, 1)));
        Assert.Equal(Key.Space, keys.Get(BoundAction.Boost, 0));
        Assert.Equal((Key.K, Key.L, Key.O), (keys.Get(BoundAction.Pause, 0), keys.Get(BoundAction.Pause, 1), keys.Get(BoundAction.Pause, 2)));
        Assert.Equal(4, lines.Lines.Count);
    }

    [Fact]
    public void Left_and_right_swapped_in_the_file_stay_swapped()
    {
        // Right and D are the defaults of SteerRight, and the file gives them to SteerLeft.
        // Checking one action against the other's defaults would wrongly call them taken, so only
        // the keys in the file may count.
        File.WriteAllText(FilePath, """{ "Keys": { "SteerLeft": ["Right", "D"], "SteerRight": ["Left", "A"] } }""");

        var keys = Load().Player.Keys;

        Assert.Equal((Key.Right, Key.D), (keys.Get(BoundAction.SteerLeft, 0), keys.Get(BoundAction.SteerLeft, 1)));
        Assert.Equal((Key.Left, Key.A), (keys.Get(BoundAction.SteerRight, 0), keys.Get(BoundAction.SteerRight, 1)));
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void Nothing_is_written_until_the_player_changes_something()
    {
        var file = Load();
        // True means that nothing went wrong, not that a file was written.
        Assert.True(file.SaveIfChanged());
        Assert.False(File.Exists(FilePath));

        file.Player.MasterVolume = file.Player.MasterVolume; // the same value is no change
        file.Player.FrameCap = 75; // not an offered cap
        // The cap of 75 was refused and the volume kept its value, so there is still nothing to
        // save.
        Assert.True(file.SaveIfChanged());
        Assert.False(File.Exists(FilePath));
    }
}
