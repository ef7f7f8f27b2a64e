/*
 * Turns script text into the ordered list of commands a runner plays. ParseFile reads the bytes
 * and hands the decoded text to Parse, which cuts it into lines, strips comments and gives each
 * line to ParseLine. That method picks a case by the first word and checks the arguments. The
 * first bad line throws a ScriptException, so a caller gets the full list or none.
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Desktop.Scripting;

/// <summary>
/// Reads a whole script before any of it runs, so a typo on the last line stops the run before
/// the first. One command a line; a word starting with # begins a comment.
/// </summary>
public static class ScriptParser
{
    /// <summary>A script of a million bytes is tens of thousands of lines; a bigger one is not a script.</summary>
    public const int MaxScriptBytes = 1 << 20;

    /// <summary>
    /// Line number 0 marks trouble with the file itself, since script lines count from 1.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> ParseFile(string path)
    {
        // a device or pipe named as the script must neither fill the memory nor wait for ever
        var read = SafeFile.TryRead(path, MaxScriptBytes, out byte[] bytes, out string problem);
        if (read == SafeReadResult.Absent) throw new ScriptException(0, $"can't read '{path}': no such file");
        if (read != SafeReadResult.Read) throw new ScriptException(0, $"can't read '{path}': {problem}");
        return Parse(System.Text.Encoding.UTF8.GetString(bytes));
    }

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines are counted too, so an error names the line an editor shows.
            // Taking off the \r lets files with Windows line ends parse alike.
            var command = ParseLine(StripComment(lines[i].TrimEnd('\r')).Trim(), i + 1);
            if (command is { } c) commands.Add(c);
        }
        return commands;
    }

    /// <summary>
    /// A # inside a word stays, so 'press Slot#2 # go' leaves 'press Slot#2 '. After white space it
    /// cuts even the text of a type line.
    /// </summary>
    static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    static ScriptCommand? ParseLine(string line, int number)
    {
        if (line.Length == 0) return null;
        int space = line.IndexOfAny([' ', '\t']);
        string verb = space < 0 ? line : line[..space];
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // The words serve for counting and for single arguments; rest keeps the inner spaces of
        // names and text. A null separator splits on any white space.
        var words = rest.Length == 0 ? [] : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

        switch (verb.ToLowerInvariant())
        {
            case "wait":
                Expect(words, 1, "wait SECONDS", number);
                return new ScriptCommand(ScriptVerb.Wait, number) { Seconds = Seconds(words[0], number) };
            case "frames":
                Expect(words, 1, "frames N", number);
                // NumberStyles.None takes digits alone, so '-1' and '1.5' are refused, as is a
                // number too big for an int. 0 passes and takes no frames.
                if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                    throw new ScriptException(number, $"'{words[0]}' is not a whole number of frames");
                return new ScriptCommand(ScriptVerb.Frames, number) { FrameCount = n };
            case "press":
                if (rest.Length == 0) throw Usage("press CONTROL", number);
                return new ScriptCommand(ScriptVerb.Press, number) { Text = rest };
            case "hold":
                // the last word is the time, so control names may hold spaces
                if (words.Length < 2) throw Usage("hold CONTROL SECONDS", number);
                // 'hold Left Arrow 1.5' gives Text 'Left Arrow' and 1.5 seconds.
                return new ScriptCommand(ScriptVerb.Hold, number)
                {
                    Text = string.Join(' ', words, 0, words.Length - 1),
                    Seconds = Seconds(words[^1], number),
                };
            case "tilt":
                if (words.Length is < 1 or > 2) throw Usage("tilt VALUE [SECONDS]", number);
                // The runner tells null seconds from 0: null keeps the tilt until a later tilt
                // line, 0 sets it back at once.
                return new ScriptCommand(ScriptVerb.Tilt, number)
                {
                    Tilt = TiltValue(words[0], number),
                    Seconds = words.Length == 2 ? Seconds(words[1], number) : null,
                };
            case "key":
                if (words.Length is < 1 or > 2) throw Usage("key KEY [SECONDS]", number);
                return new ScriptCommand(ScriptVerb.Key, number)
                {
                    Key = KeyName(words[0], number),
                    Seconds = words.Length == 2 ? Seconds(words[1], number) : null,
                };
            case "down":
            case "up":
                // a key's name, else a control's
                if (rest.Length == 0) throw Usage($"{verb.ToLowerInvariant()} NAME", number);
                // The runner goes by Key and looks at Text only when Key is None. A single word
                // that names a key therefore wins over a control of that name; two words can only
                // be a control.
                return new ScriptCommand(verb.Equals("down", StringComparison.OrdinalIgnoreCase) ? ScriptVerb.Down : ScriptVerb.Up, number)
                {
                    Key = words.Length == 1 && TryKeyName(words[0], out var named) ? named : Key.None,
                    Text = rest,
                };
            case "expect":
                return ParseExpect(words, rest, number);
            case "type":
                if (rest.Length == 0) throw Usage("type TEXT", number);
                return new ScriptCommand(ScriptVerb.Type, number) { Text = rest };
            case "screenshot":
                if (rest.Length == 0) throw Usage("screenshot FILE.png", number);
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new ScriptException(number, $"screenshot file '{rest}' must end in .png");
                return new ScriptCommand(ScriptVerb.Screenshot, number) { Text = rest };
            case "quit":
                Expect(words, 0, "quit", number);
                return new ScriptCommand(ScriptVerb.Quit, number);
            default:
                throw new ScriptException(number, $"unknown command '{verb}' (known: wait, frames, press, hold, tilt, key, down, up, type, screenshot, expect, quit)");
        }
    }

    /// <summary>
    /// The outer quotes are left off because Usage adds one at each end.
    /// </summary>
    const string ExpectUsage = "expect shown NAME', 'expect hidden NAME' or 'expect text NAME TEXT";

    static ScriptCommand ParseExpect(string[] words, string rest, int number)
    {
        if (words.Length < 2) throw Usage(ExpectUsage, number);
        string what = words[0].ToLowerInvariant();
        // Cut from rest by length, not joined from words, so inner spaces survive. This works
        // because rest is trimmed and so begins with words[0].
        string afterWhat = rest[words[0].Length..].Trim();
        switch (what)
        {
            case "shown":
                return new ScriptCommand(ScriptVerb.ExpectShown, number) { Text = afterWhat };
            case "hidden":
                return new ScriptCommand(ScriptVerb.ExpectHidden, number) { Text = afterWhat };
            case "text":
                // the name is one word; the text is the rest of the line, inner spaces kept
                if (words.Length < 3) throw Usage("expect text NAME TEXT", number);
                // For 'expect text Score 12 points' afterWhat is 'Score 12 points', so Text is
                // 'Score' and Expected '12 points'.
                return new ScriptCommand(ScriptVerb.ExpectText, number)
                {
                    Text = words[1],
                    Expected = afterWhat[words[1].Length..].Trim(),
                };
            default:
                throw Usage(ExpectUsage, number);
        }
    }

    static void Expect(string[] words, int count, string usage, int number)
    {
        if (words.Length != count) throw Usage(usage, number);
    }

    static ScriptException Usage(string usage, int number) => new(number, $"expected '{usage}'");

    static float Seconds(string word, int number)
    {
        // The invariant culture makes '0.5' read the same on every machine. IsFinite is needed
        // because NaN is not below 0 and would pass the last test.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0f)
            throw new ScriptException(number, $"'{word}' is not a number of seconds (0 or more)");
        return s;
    }

    static float TiltValue(string word, int number)
    {
        // The range is written as a negated 'inside' test on purpose: NaN fails both comparisons
        // and is refused, while 'v < -1 || v > 1' would let it in.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= -1f && v <= 1f))
            throw new ScriptException(number, $"tilt '{word}' must be a number from -1 to 1");
        return v;
    }

    static Key KeyName(string word, int number) =>
        TryKeyName(word, out var key) ? key : throw new ScriptException(number, $"unknown key '{word}' (known: {string.Join(", ", KnownKeys)})");

    /// <summary>
    /// Enum.TryParse also reads numbers, so a word such as '5' could come out as whichever key has
    /// that value; the first-character tests refuse it. The word must not be empty. On false, key
    /// may still hold a value, so callers must go by the result.
    /// </summary>
    static bool TryKeyName(string word, out Key key) =>
        Enum.TryParse(word, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !char.IsDigit(word[0]) && word[0] != '-';

    static IEnumerable<string> KnownKeys
    {
        get
        {
            foreach (var k in Enum.GetValues<Key>())
                if (k != Key.None) yield return k.ToString();
        }
    }
}
