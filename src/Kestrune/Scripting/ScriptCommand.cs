using Kestrune.Engine;

namespace Kestrune.Desktop.Scripting;

public enum ScriptVerb { Wait, Frames, Press, Hold, Tilt, Key, Down, Up, Type, Screenshot, ExpectShown, ExpectHidden, ExpectText, Quit }

/// <summary>One parsed line of a script. Fields a verb does not use stay at their defaults.</summary>
public readonly record struct ScriptCommand(ScriptVerb Verb, int Line)
{
    /// <summary>How long the command lasts; null when it takes no time of its own.</summary>
    public float? Seconds { get; init; }
    public int FrameCount { get; init; }
    /// <summary>The control's or object's name, the text to type, or the screenshot file.</summary>
    public string Text { get; init; } = "";
    /// <summary>What an expected text should read.</summary>
    public string Expected { get; init; } = "";
    public float Tilt { get; init; }
    /// <summary>The key of key, down and up; down and up name a control instead when this is <see cref="Key.None"/>.</summary>
    public Key Key { get; init; }
}

/// <summary>A script that can't run: its line number and what is wrong with it.</summary>
public sealed class ScriptException(int line, string problem) : Exception($"script line {line}: {problem}")
{
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
