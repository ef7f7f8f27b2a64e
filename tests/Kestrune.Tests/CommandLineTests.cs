/*
 * Checks how the game's command line turns arguments into a GameOptions, an exit code and
 * messages, and how the build's version string is split and printed. Nothing here starts the game:
 * GameCommandLine.Invoke takes a callback in its place, and the tests look at whether the callback
 * ran and what it was given. Accepted options reach the callback and its return value comes back
 * as the exit code. Bad input gives 2 with a message on the error writer, while --help and
 * --version write to the output writer and give 0 without calling it.
 */
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Hosting;

namespace Kestrune.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Options is null when the callback never ran, which is how a test tells a refused command
    /// line from an accepted one. The callback returns 0, so any other code comes from the parser
    /// itself.
    /// </summary>
    static (int Code, GameOptions? Options, string Error) Invoke(params string[] args)
    {
        GameOptions? seen = null;
        var error = new StringWriter();
        int code = new GameCommandLine().Invoke(args, o => { seen = o; return 0; }, TextWriter.Null, error);
        return (code, seen, error.ToString());
    }

    [Fact]
    public void NoOptionsGiveThePortraitWindowAtSixtyFrames()
    {
        var (code, options, _) = Invoke();
        Assert.Equal(0, code);
        // Compares whole values, so an option whose default changes in the parser but not in
        // GameOptions fails here.
        Assert.Equal(new GameOptions(), options);
        Assert.Equal((600, 960, 60), (options!.Width, options.Height, options.FramesPerSecond));
        Assert.Null(options.Frames);
        Assert.Null(options.Seed);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The seed's value starts with a dash and must still be read as a value, not as an option.
        // A frame count of 0 must arrive as 0, distinct from the null that means no --frames was
        // given.
        var (code, options, _) = Invoke("--data-dir", "/tmp/k", "--seed", "-7", "--mute", "--width", "300", "--height", "480",
            "--fullscreen", "--fps", "120", "--headless", "--fixed-step", "--frames", "0", "--script", "run.txt", "--stats");
        Assert.Equal(0, code);
        // FramesPerSecondGiven is set beside FramesPerSecond: it records that --fps was on the
        // command line, which the number alone cannot show when it equals the default.
        Assert.Equal(new GameOptions
        {
            DataDirectory = "/tmp/k", Seed = -7, Mute = true, Width = 300, Height = 480, Fullscreen = true,
            FramesPerSecond = 120, FramesPerSecondGiven = true, Headless = true, FixedStep = true, Frames = 0, ScriptFile = "run.txt", Stats = true,
        }, options);
    }

    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("extra", "'extra'")]
    [InlineData("--fps 0", "--fps must be 1 or more")]
    [InlineData("--fps 1.5", "--fps expects a whole number")]
    [InlineData("--width -600", "--width must be 1 or more")]
    [InlineData("--height x", "--height expects a whole number, not 'x'")]
    [InlineData("--frames -1", "--frames must be 0 or more")]
    [InlineData("--seed lucky", "--seed expects a whole number")]
    [InlineData("--seed 99999999999", "--seed expects a whole number")]
    [InlineData("--frames", "--frames")]
    [InlineData("--data-dir ", "--data-dir needs a path")]
    [InlineData("--script ", "--script needs a path")]
    [InlineData("--width 32768", "--width must be 16384 or less")]
    [InlineData("--height 2147483647", "--height must be 16384 or less")]
    [InlineData("--monkey 0", "--monkey must be 1 or more")]
    [InlineData("--ads maybe", "--ads expects sim, fail or off, not 'maybe'")]
    public void ABadCommandLineSaysWhyAndExitsWithTwo(string args, string message)
    {
        // Split keeps empty entries, so "--data-dir " becomes the option followed by an empty
        // path, while "--frames" alone becomes an option with no value.
        var (code, options, error) = Invoke(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Null(options);
        Assert.Contains(message, error);
        Assert.Contains("--help", error);
    }

    /// <summary>
    /// The upper-case OFF row holds the parser to ignoring case in the mode's name.
    /// </summary>
    [Theory]
    [InlineData("sim", Kestrune.Game.AdsMode.Sim)]
    [InlineData("fail", Kestrune.Game.AdsMode.Fail)]
    [InlineData("OFF", Kestrune.Game.AdsMode.Off)]
    public void AdsTakeTheirThreeModes(string value, Kestrune.Game.AdsMode mode)
    {
        var (code, options, _) = Invoke("--ads", value);
        Assert.Equal(0, code);
        Assert.Equal(mode, options!.Ads);
    }

    [Fact]
    public void HelpListsTheOptionsWithoutStartingTheGame()
    {
        var output = new StringWriter();
        bool ran = false;
        int code = new GameCommandLine().Invoke(["--help"], _ => { ran = true; return 0; }, output, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.False(ran);
        Assert.Contains("--fixed-step", output.ToString());
    }
}

public class BuildInfoTests
{
    /// <summary>
    /// The part after the plus sign counts as a commit only when it is hexadecimal; it is then
    /// lowered and cut to 12 digits, so the 40-digit hash gives 22bd96aac4ba and a 7-digit one
    /// stays whole.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+22bd96aac4ba41ac673bc7d01454f2a977d6d3fc", "0.1.0", "22bd96aac4ba")]
    [InlineData("2.0.0-beta.1+ABCDEF0", "2.0.0-beta.1", "abcdef0")]  // short and upper case: kept, lowered
    [InlineData("0.1.0", "0.1.0", null)]                              // built without git
    [InlineData("0.1.0+", "0.1.0", null)]
    [InlineData("0.1.0+local-build", "0.1.0", null)]                  // not a commit: not shown as one
    [InlineData("", "unknown", null)]
    [InlineData(null, "unknown", null)]
    public void TheInformationalVersionSplitsIntoVersionAndShortCommit(string? informational, string version, string? commit) =>
        Assert.Equal((version, commit), BuildInfo.Parse(informational));

    [Fact]
    public void VersionPrintsTheBuildWithoutStartingTheGame()
    {
        var output = new StringWriter();
        bool ran = false;
        int code = new GameCommandLine().Invoke(["--version"], _ => { ran = true; return 0; }, output, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.False(ran);
        // TrimEnd drops the line break written after the text.
        Assert.Equal(BuildInfo.Describe(), output.ToString().TrimEnd());
        // the tree's version from the build, and this checkout's commit when it was built from one
        Assert.Matches(@"^Kestrune \d+\.\d+\.\d+\S* \((commit [0-9a-f]{7,12}|commit unknown)\)$", BuildInfo.Describe());
    }
}
