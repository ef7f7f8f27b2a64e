namespace Kestrune.Engine;

/// <summary>
/// A one-line text entry. When it gains focus its whole text is selected, so the first key typed
/// replaces it. Control characters are dropped and the text never grows past <see cref="MaxLength"/>.
/// </summary>
public sealed class InputField : Component
{
    string text = "";

    public int MaxLength { get; set; } = 16;

    public string Text
    {
        get => text;
        set => text = Sanitize(value ?? "", MaxLength);
    }

    public string Placeholder { get; set; } = "";
    public bool IsFocused { get; internal set; }
    /// <summary>The whole text is selected (just after focus).</summary>
    public bool AllSelected { get; internal set; }
    /// <summary>Caret position, 0..Text.Length.</summary>
    public int Caret { get; internal set; }

    /// <summary>Enter was pressed in the field.</summary>
    public event Action<string>? Submitted;

    internal void RaiseSubmitted() => Submitted?.Invoke(text);

    /// <summary>Drops control and unpaired surrogate characters and cuts to the maximum length.</summary>
    public static string Sanitize(string value, int maxLength)
    {
        var sb = new System.Text.StringBuilder(System.Math.Min(value.Length, maxLength));
        for (int i = 0; i < value.Length && sb.Length < maxLength; i++)
        {
            char c = value[i];
            if (char.IsControl(c)) continue;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]) && sb.Length + 2 <= maxLength)
                {
                    sb.Append(c).Append(value[i + 1]);
                }
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
