namespace Kestrune.Engine;

/// <summary>
/// A one-line text entry. When it gains focus its whole text is selected, so the first key typed
/// replaces it. Control characters, and characters the host's font cannot draw (<see cref="UiSystem.CanDraw"/>),
/// are dropped as they are typed, and the text never grows past <see cref="MaxLength"/>.
/// The UI system feeds it keys while it has the focus; the editing steps below keep the caret on
/// whole characters (a surrogate pair is one).
/// </summary>
public sealed class InputField : Component
{
    string text = "";
    int caret;

    public int MaxLength { get; set; } = 16;

    public string Text
    {
        get => text;
        set
        {
            text = Sanitize(value ?? "", MaxLength);
            if (caret > text.Length) caret = text.Length;
        }
    }

    public string Placeholder { get; set; } = "";
    /// <summary>A field that is not interactable takes neither the pointer nor the focus.</summary>
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; internal set; }
    /// <summary>The whole text is selected (just after focus).</summary>
    public bool AllSelected { get; internal set; }
    /// <summary>Caret position, 0..Text.Length.</summary>
    public int Caret { get => caret; internal set => caret = System.Math.Clamp(value, 0, text.Length); }

    /// <summary>Enter was pressed in the field.</summary>
    public event Action<string>? Submitted;

    internal void RaiseSubmitted() => Submitted?.Invoke(text);

    /// <summary>The field lost the focus (a click elsewhere, Tab, Escape): editing is over.</summary>
    public event Action<string>? EditingEnded;

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (!active && IsFocused) Runtime.Ui.Focus(null);
    }

    internal override void OnEnabledChanged()
    {
        if (!Enabled && IsFocused) Runtime.Ui.Focus(null);
    }

    internal override void OnDetached()
    {
        if (IsFocused) Runtime.Ui.Focus(null);
    }

    // ---------------------------------------------------------------- editing

    /// <summary>Typed characters go in at the caret; the first one replaces a whole selection.</summary>
    internal void Type(IReadOnlyList<char> typed)
    {
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            char low = '\0';
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= typed.Count || !char.IsLowSurrogate(typed[i + 1])) continue;
                low = typed[++i];
            }
            else if (char.IsControl(c) || char.IsLowSurrogate(c)) continue;
            // a character the screen's font cannot draw would show as a stand-in glyph: it is refused
            if (Runtime.Ui.CanDraw is { } canDraw && !canDraw(low == '\0' ? c : char.ConvertToUtf32(c, low))) continue;

            if (AllSelected) ReplaceSelection();
            int units = low == '\0' ? 1 : 2;
            if (text.Length + units > MaxLength) continue;
            text = low == '\0'
                ? string.Concat(text.AsSpan(0, caret), new ReadOnlySpan<char>(in c), text.AsSpan(caret))
                : string.Concat(text.AsSpan(0, caret), [c, low], text.AsSpan(caret));
            caret += units;
        }
    }

    internal void Backspace()
    {
        if (AllSelected) { ReplaceSelection(); return; }
        if (caret == 0) return;
        int units = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
        text = text.Remove(caret - units, units);
        caret -= units;
    }

    internal void DeleteForward()
    {
        if (AllSelected) { ReplaceSelection(); return; }
        if (caret == text.Length) return;
        text = text.Remove(caret, UnitsAfter(caret));
    }

    /// <summary>Left or right by one character; with the whole text selected, to its start or end.</summary>
    internal void MoveCaret(int direction)
    {
        if (AllSelected)
        {
            AllSelected = false;
            caret = direction < 0 ? 0 : text.Length;
            return;
        }
        if (direction < 0 && caret > 0)
            caret -= caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
        else if (direction > 0 && caret < text.Length)
            caret += UnitsAfter(caret);
    }

    internal void MoveCaretToEnd(bool end)
    {
        AllSelected = false;
        caret = end ? text.Length : 0;
    }

    internal void BeginEditing()
    {
        IsFocused = true;
        AllSelected = true;
        caret = text.Length;
    }

    internal void EndEditing()
    {
        bool wasEditing = IsFocused;
        IsFocused = false;
        AllSelected = false;
        if (wasEditing) EditingEnded?.Invoke(text);
    }

    void ReplaceSelection()
    {
        AllSelected = false;
        text = "";
        caret = 0;
    }

    int UnitsAfter(int at) =>
        at + 1 < text.Length && char.IsHighSurrogate(text[at]) && char.IsLowSurrogate(text[at + 1]) ? 2 : 1;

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
