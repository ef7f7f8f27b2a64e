/*
 * Turns the argument strings into a GameOptions and hands it to the caller's run function, whose
 * result becomes the exit code. The constructor registers the options on Root and attaches the
 * value checks, so it must finish before anything is parsed. Invoke then parses; the checks report
 * bad values as errors on the parse result instead of throwing, and Invoke stops there if it finds
 * one. Only an error-free parse goes through Read, which looks up each value by the same option
 * object that was registered.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Kestrune.Game;

namespace Kestrune.Desktop.CommandLine;

/// <summary>The command line: options, their checks, and the parse into <see cref="GameOptions"/>.</summary>
public sealed class GameCommandLine
{
    readonly Option<string?> dataDir = new("--data-dir") { Description = "Keep preferences, settings and the log in this one folder.", HelpName = "DIR" };
    /// <summary>
    /// Nullable, so a missing --seed stays null and can be told apart from an explicit --seed 0.
    /// </summary>
    readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random generator.", HelpName = "N" };
    readonly Option<bool> mute = new("--mute") { Description = "No sound device; sounds keep their state silently." };
    /// <summary>
    /// The default here serves a command line without --width; the constructor passes the same
    /// constant to WholeNumber as its fallback, and the two must agree.
    /// </summary>
    readonly Option<int> width = new("--width") { Description = "Window width in pixels.", HelpName = "W", DefaultValueFactory = _ => GameOptions.DefaultWidth };
    readonly Option<int> height = new("--height") { Description = "Window height in pixels.", HelpName = "H", DefaultValueFactory = _ => GameOptions.DefaultHeight };
    readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start full screen (F11 toggles)." };
    readonly Option<int> fps = new("--fps") { Description = "Frames per second.", HelpName = "N", DefaultValueFactory = _ => GameOptions.DefaultFramesPerSecond };
    readonly Option<bool> headless = new("--headless") { Description = "No window and no sound; the same game loop." };
    readonly Option<bool> fixedStep = new("--fixed-step") { Description = "Each frame advances exactly 1/fps of game time, as fast as the machine goes." };
    readonly Option<int?> frames = new("--frames") { Description = "Quit after this many frames.", HelpName = "N" };
    readonly Option<string?> script = new("--script") { Description = "Drive the game from a script file.", HelpName = "FILE" };
    readonly Option<bool> stats = new("--stats") { Description = "Print frame and allocation figures at exit." };
    readonly Option<bool> verbose = new("--verbose") { Description = "Every log line on the terminal too (else only the start and problems; all go to the log file)." };
    readonly Option<bool> autopilot = new("--autopilot") { Description = "Let a built-in rider play (benchmarks, unattended runs)." };
    readonly Option<int?> monkey = new("--monkey") { Description = "Headless: a random player presses everything for this many seconds and checks the stored progress after every frame.", HelpName = "SECONDS" };
    readonly Option<string?> replay = new("--replay") { Description = "Play a ride's record back (in the window, or --headless) and check it ends as recorded.", HelpName = "FILE" };
    readonly Option<AdsMode?> ads = new("--ads") { Description = "Ads: sim (the simulated network), fail (every load fails) or off (none).", HelpName = "sim|fail|off" };

    public GameCommandLine()
    {
        Root = new RootCommand("Kestrune: ride a motorbike through endless highway traffic.");
        // A new option needs its field, a place in this list and a line in Read. Left out here,
        // its switch is reported as unrecognised.
        foreach (var o in new Option[] { dataDir, seed, mute, width, height, fullscreen, fps, headless, fixedStep, frames, script, stats, autopilot, monkey, ads, verbose, replay })
            Root.Options.Add(o);
        // --version names the build and its commit, the same words the log's start line begins with
        foreach (var v in Root.Options.OfType<VersionOption>()) v.Action = new PrintVersion();
        // Both ends are allowed: --width 16384 passes, while 0 and 16385 each get their own
        // message.
        WholeNumber(width, GameOptions.DefaultWidth, min: 1, max: GameOptions.MaxWindowSide);
        WholeNumber(height, GameOptions.DefaultHeight, min: 1, max: GameOptions.MaxWindowSide);
        WholeNumber(monkey, min: 1);
        NotEmpty(dataDir);
        NotEmpty(script);
        NotEmpty(replay);
        WholeNumber(fps, GameOptions.DefaultFramesPerSecond, min: 1);
        // Zero is accepted here, unlike for --fps and --monkey, which start at 1.
        WholeNumber(frames, min: 0);
        // The lowest int as minimum leaves the range check nothing to refuse, so negative seeds
        // such as -5 are valid.
        WholeNumber(seed, min: int.MinValue);
        ads.CustomParser = r =>
        {
            // Null means no mode was named on the command line, which leaves the choice to the
            // settings.
            if (r.Tokens.Count == 0) return null;
            string text = r.Tokens[0].Value;
            if (AdsModes.TryParse(text, out var mode)) return mode;
            r.AddError($"--ads expects sim, fail or off, not '{text}'.");
            return null;
        };
    }

    public RootCommand Root { get; }

    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult result)
        {
            // Writes to the configured output rather than the console, so a writer given to Invoke
            // receives the version line too.
            result.InvocationConfiguration.Output.WriteLine(Hosting.BuildInfo.Describe());
            return Hosting.ExitCodes.Ok;
        }
    }

    // our own parsers, so a bad value gets a message in the player's words rather than a type name
    static void WholeNumber(Option<int> option, int fallback, int min, int max = int.MaxValue) =>
        option.CustomParser = r => r.Tokens.Count == 0 ? fallback : Whole(r, option.Name, min, max) ?? fallback;

    /// <summary>
    /// Without a value the nullable options stay null, where the other overload puts in its
    /// fallback number.
    /// </summary>
    static void WholeNumber(Option<int?> option, int min) =>
        option.CustomParser = r => r.Tokens.Count == 0 ? null : Whole(r, option.Name, min, int.MaxValue);

    /// <summary>An empty path names no file or folder; without this check it reaches the file system as one.</summary>
    static void NotEmpty(Option<string?> option) =>
        option.Validators.Add(r =>
        {
            // Only a value that was given is checked, so leaving the option out still yields null.
            // A text of blanks counts as empty.
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
                r.AddError($"{option.Name} needs a path, not an empty text.");
        });

    /// <summary>
    /// Needs at least one token, which both callers check first. Null comes back only after an
    /// error was added, so the fallback a caller then puts in never reaches the game through
    /// Invoke.
    /// </summary>
    static int? Whole(ArgumentResult r, string name, int min, int max)
    {
        string text = r.Tokens[0].Value;
        // Only a leading sign is allowed: "1.5", "1,000" and " 5" all fail. So does 3000000000,
        // which doesn't fit an int and therefore gets this message rather than the one about the
        // maximum.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            r.AddError($"{name} expects a whole number, not '{text}'.");
            return null;
        }
        if (v < min)
        {
            r.AddError($"{name} must be {min} or more, not {v}.");
            return null;
        }
        if (v > max)
        {
            r.AddError($"{name} must be {max} or less, not {v}.");
            return null;
        }
        return v;
    }

    /// <summary>
    /// Runs no action and prints nothing; problems are collected in the result's Errors.
    /// </summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    /// <summary>The options of a parse without errors.</summary>
    public GameOptions Read(ParseResult result) => new()
    {
        DataDirectory = result.GetValue(dataDir),
        Seed = result.GetValue(seed),
        Mute = result.GetValue(mute),
        Width = result.GetValue(width),
        Height = result.GetValue(height),
        Fullscreen = result.GetValue(fullscreen),
        FramesPerSecond = result.GetValue(fps),
        FramesPerSecondGiven = result.GetResult(fps) is { Implicit: false },
        Headless = result.GetValue(headless),
        FixedStep = result.GetValue(fixedStep),
        Frames = result.GetValue(frames),
        ScriptFile = result.GetValue(script),
        Stats = result.GetValue(stats),
        Verbose = result.GetValue(verbose),
        Autopilot = result.GetValue(autopilot),
        MonkeySeconds = result.GetValue(monkey),
        Ads = result.GetValue(ads),
        ReplayFile = result.GetValue(replay),
    };

    /// <summary>
    /// Parses and runs: help and version print and return 0; a bad command line prints why and
    /// returns <see cref="Hosting.ExitCodes.BadInput"/>; otherwise <paramref name="run"/> decides.
    /// </summary>
    public int Invoke(IReadOnlyList<string> args, Func<GameOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var result = Parse(args);
        // Checked before the action is set, because Read expects a parse without errors.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine("Try --help for the list of options.");
            return Hosting.ExitCodes.BadInput;
        }
        // Set on each call, so a second Invoke on the same object uses its own run function. Help
        // and version have actions of their own, which run instead of this one.
        Root.SetAction(r => run(Read(r)));
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
