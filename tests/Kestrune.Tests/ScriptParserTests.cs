/*
 * Feeds script text to ScriptParser and checks the commands or the error that come back, without
 * running any game. Good lines are compared as whole ScriptCommand values, mostly through One,
 * which parses a single line. Bad ones must throw a ScriptException that carries the line number
 * and the problem.
 */
using Kestrune.Desktop.Scripting;
using Kestrune.Engine;

namespace Kestrune.Tests;

public class ScriptParserTests
{
    /// <summary>
    /// Assert.Single fails unless the text gives exactly one command, and returns it. The text is a
    /// single line, so the commands expected below carry line number 1.
    /// </summary>
    static ScriptCommand One(string line) => Assert.Single(ScriptParser.Parse(line));

    [Fact]
    public void EachCommandReadsItsFields()
    {
        // The comparison is by value, so a field the expected command leaves out must also be at
        // its default in the parsed one.
        Assert.Equal(new ScriptCommand(ScriptVerb.Wait, 1) { Seconds = 1.5f }, One("wait 1.5"));
        Assert.Equal(new ScriptCommand(ScriptVerb.Frames, 1) { FrameCount = 90 }, One("frames 90"));
        Assert.Equal(new ScriptCommand(ScriptVerb.Press, 1) { Text = "Play" }, One("press Play"));
        Assert.Equal(new ScriptCommand(ScriptVerb.Hold, 1) { Text = "Boost", Seconds = 2f }, One("hold Boost 2"));
        Assert.Equal(new ScriptCommand(ScriptVerb.Tilt, 1) { Tilt = -0.5f }, One("tilt -0.5"));
        // The seconds of a tilt are optional: the line above leaves them unset, this one gives
        // 0.25.
        Assert.Equal(new ScriptCommand(ScriptVerb.Tilt, 1) { Tilt = 1f, Seconds = 0.25f }, One("tilt 1 0.25"));
        // Key names match in any case, and a key's seconds may be left out.
        Assert.Equal(new ScriptCommand(ScriptVerb.Key, 1) { Key = Key.Escape }, One("key escape"));
        Assert.Equal(new ScriptCommand(ScriptVerb.Key, 1) { Key = Key.D, Seconds = 3f }, One("key D 3"));
        // Typed text keeps its inner spaces, here two, so it can't be split into words and joined
        // again.
        Assert.Equal(new ScriptCommand(ScriptVerb.Type, 1) { Text = "Ada  Lovelace" }, One("type Ada  Lovelace"));
        Assert.Equal(new ScriptCommand(ScriptVerb.Screenshot, 1) { Text = "shots/menu.PNG" }, One("screenshot shots/menu.PNG"));
        Assert.Equal(new ScriptCommand(ScriptVerb.Quit, 1), One("QUIT"));
    }

    [Fact]
    public void DownAndUpNameAKeyOrElseAControlAndExpectsReadTheirNameAndText()
    {
        // The key is found in any case, while Text keeps the word as the script wrote it: space,
        // not Space.
        Assert.Equal(new ScriptCommand(ScriptVerb.Down, 1) { Key = Key.Space, Text = "space" }, One("down space"));
        Assert.Equal(new ScriptCommand(ScriptVerb.Up, 1) { Key = Key.Left, Text = "Left" }, One("up Left"));
        // Boost names no key, so Key stays unset and only the text says what is held.
        Assert.Equal(new ScriptCommand(ScriptVerb.Down, 1) { Text = "Boost" }, One("down Boost"));
        Assert.Equal(new ScriptCommand(ScriptVerb.Up, 1) { Text = "Big Boost" }, One("UP Big Boost"));
        Assert.Equal(new ScriptCommand(ScriptVerb.ExpectShown, 1) { Text = "GameOverScreen" }, One("expect shown GameOverScreen"));
        Assert.Equal(new ScriptCommand(ScriptVerb.ExpectHidden, 1) { Text = "Pause Menu" }, One("expect HIDDEN Pause Menu # the panel"));
        Assert.Equal(new ScriptCommand(ScriptVerb.ExpectText, 1) { Text = "ScoreText", Expected = "220" }, One("expect text ScoreText 220"));
        // Extra spaces before the name and before the text are dropped, but those inside the text
        // stay.
        Assert.Equal(new ScriptCommand(ScriptVerb.ExpectText, 1) { Text = "NameField", Expected = "Ada  Lee" }, One("expect text  NameField   Ada  Lee"));
    }

    [Fact]
    public void ControlNamesMayHoldSpacesAndCommentsEndTheLine()
    {
        Assert.Equal("Bike Shop", One("press Bike Shop   # the shop button").Text);
        // The last word is the time and everything between the verb and it is the name. The
        // leading tab and the trailing carriage return are dropped.
        Assert.Equal(new ScriptCommand(ScriptVerb.Hold, 1) { Text = "Big Boost", Seconds = 0.5f }, One("\thold Big Boost 0.5\r"));
        // A # inside a word is text: it starts a comment above, where a space stands before it,
        // but not in No#1.
        Assert.Equal("No#1", One("type No#1").Text);
    }

    [Fact]
    public void LinesKeepTheirNumbersPastBlanksAndComments()
    {
        var commands = ScriptParser.Parse("# menu\n\n   \npress Play\r\n# ride\nhold Boost 1\nquit");
        Assert.Equal([4, 6, 7], commands.Select(c => c.Line));
    }

    /// <summary>
    /// Numbers take a point and not a comma, so 1,5 is refused, as are negative times and NaN. None
    /// and 3 are refused as keys too, so neither the empty value nor a number gets through as a
    /// name.
    /// </summary>
    [Theory]
    [InlineData("jump 3", 1, "unknown command 'jump'")]
    [InlineData("wait", 1, "expected 'wait SECONDS'")]
    [InlineData("wait soon", 1, "'soon' is not a number of seconds")]
    [InlineData("wait -1", 1, "'-1' is not a number of seconds")]
    [InlineData("wait NaN", 1, "'NaN' is not a number of seconds")]
    [InlineData("wait 1,5", 1, "'1,5' is not a number of seconds")]
    [InlineData("wait 1 2", 1, "expected 'wait SECONDS'")]
    [InlineData("frames 2.5", 1, "'2.5' is not a whole number of frames")]
    [InlineData("frames -3", 1, "'-3' is not a whole number of frames")]
    [InlineData("press", 1, "expected 'press CONTROL'")]
    [InlineData("hold Boost", 1, "expected 'hold CONTROL SECONDS'")]
    [InlineData("hold Boost long", 1, "'long' is not a number of seconds")]
    [InlineData("tilt", 1, "expected 'tilt VALUE [SECONDS]'")]
    [InlineData("tilt 1.5", 1, "tilt '1.5' must be a number from -1 to 1")]
    [InlineData("tilt left", 1, "tilt 'left' must be a number from -1 to 1")]
    [InlineData("tilt 0.5 1 2", 1, "expected 'tilt VALUE [SECONDS]'")]
    [InlineData("key Hyper", 1, "unknown key 'Hyper'")]
    [InlineData("key None", 1, "unknown key 'None'")]
    [InlineData("key 3", 1, "unknown key '3'")]
    [InlineData("key Space x", 1, "'x' is not a number of seconds")]
    [InlineData("down", 1, "expected 'down NAME'")]
    [InlineData("up", 1, "expected 'up NAME'")]
    [InlineData("expect", 1, "expected 'expect shown NAME', 'expect hidden NAME' or 'expect text NAME TEXT'")]
    [InlineData("expect shown", 1, "expected 'expect shown NAME', 'expect hidden NAME' or 'expect text NAME TEXT'")]
    [InlineData("expect visible Play", 1, "expected 'expect shown NAME', 'expect hidden NAME' or 'expect text NAME TEXT'")]
    [InlineData("expect text ScoreText", 1, "expected 'expect text NAME TEXT'")]
    [InlineData("type", 1, "expected 'type TEXT'")]
    [InlineData("screenshot", 1, "expected 'screenshot FILE.png'")]
    [InlineData("screenshot shot.jpg", 1, "screenshot file 'shot.jpg' must end in .png")]
    [InlineData("quit now", 1, "expected 'quit'")]
    [InlineData("press Play\n# fine so far\nwait 1\nwiat 2\nquit", 4, "unknown command 'wiat'")]
    public void ABadLineIsReportedWithItsNumberBeforeAnythingRuns(string script, int line, string problem)
    {
        // In the last case the three lines before the bad one are fine, yet Parse throws and
        // returns no commands, so a script can't run halfway to its mistake.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
        // Only the start is compared, which leaves the parser free to add a hint after the
        // problem.
        Assert.StartsWith(problem, e.Problem);
        Assert.StartsWith($"script line {line}: {problem}", e.Message);
    }

    [Fact]
    public void AMissingFileIsAScriptError()
    {
        // Assert.Throws wants this exact type, so a plain file exception escaping from ParseFile
        // would fail the test.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(Path.Combine(Path.GetTempPath(), "no-such-kestrune-script.txt")));
        Assert.Contains("can't read", e.Message);
    }
}
