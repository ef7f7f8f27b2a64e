using Kestrune.Engine;

namespace Kestrune.Desktop.Scripting;

/// <summary>
/// What a script's expect lines look at: is an object on screen, and what text does it show.
/// An object is shown when it is active in the scene, inside the view if it is on a canvas, and,
/// when it is a picture or a text, with at least one of them switched on; nothing of the scene is
/// shown while the host's layer (an ad) covers it, whose own controls the host answers for. A name
/// no object has is hidden.
/// </summary>
static class ScreenCheck
{
    /// <summary>Null when the screen agrees with the line; else what the screen shows instead.</summary>
    public static string? Disagreement(Runtime runtime, IHostControls? host, ScriptCommand c)
    {
        // the host's own controls (an ad's close control) are judged by the host
        if (host is not null && c.Verb != ScriptVerb.ExpectText && host.Shows(c.Text))
            return c.Verb == ScriptVerb.ExpectShown ? null : $"expected '{c.Text}' hidden, but it is on screen";
        bool covered = host is { CoversScene: true };
        string why = covered ? ": an ad covers the game" : "";
        switch (c.Verb)
        {
            case ScriptVerb.ExpectShown:
                return !covered && AnyShown(runtime, c.Text, null, out _) ? null : $"expected '{c.Text}' on screen, but it is not{why}";
            case ScriptVerb.ExpectHidden:
                return !covered && AnyShown(runtime, c.Text, null, out _) ? $"expected '{c.Text}' hidden, but it is on screen" : null;
            case ScriptVerb.ExpectText:
                if (covered || !AnyShown(runtime, c.Text, null, out _))
                    return $"expected '{c.Text}' to read '{c.Expected}', but it is not on screen{why}";
                if (AnyShown(runtime, c.Text, c.Expected, out string? reads)) return null;
                return reads is null
                    ? $"expected '{c.Text}' to read '{c.Expected}', but it shows no text"
                    : $"expected '{c.Text}' to read '{c.Expected}', but it reads '{reads}'";
            default:
                throw new ArgumentException($"'{c.Verb}' is not an expect line", nameof(c));
        }
    }

    /// <summary>
    /// Whether an object of that name is shown (and, with <paramref name="text"/>, reads exactly
    /// that); <paramref name="firstText"/> is the text of the first shown one, for the message.
    /// </summary>
    static bool AnyShown(Runtime runtime, string name, string? text, out string? firstText)
    {
        firstText = null;
        bool seen = false;
        var roots = runtime.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (Search(runtime, roots[i], name, text, ref firstText, ref seen)) return true;
        return false;
    }

    static bool Search(Runtime runtime, GameObject go, string name, string? text, ref string? firstText, ref bool seen)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return false;
        if (go.Name == name && IsShown(runtime, go))
        {
            if (text is null) return true;
            string? reads = TextOf(go);
            if (!seen)
            {
                seen = true;
                firstText = reads;
            }
            if (reads == text) return true;
        }
        for (int i = 0; i < go.ChildCount; i++)
            if (Search(runtime, go.GetChild(i), name, text, ref firstText, ref seen)) return true;
        return false;
    }

    static bool IsShown(Runtime runtime, GameObject go)
    {
        if (UiLayout.TryGetCanvasRect(go, out _, out _) && !runtime.Ui.IsOnScreen(go)) return false;
        bool hasWidget = false;
        foreach (var component in go.Components)
        {
            if (component is not (Text or Image)) continue;
            if (component.IsActiveAndEnabled) return true;
            hasWidget = true;
        }
        return !hasWidget;
    }

    /// <summary>A field's text, else the object's own text, else the first text shown inside it (a button's label).</summary>
    static string? TextOf(GameObject go)
    {
        if (go.GetComponent<InputField>() is { } field) return field.Text;
        if (go.GetComponent<Text>() is { IsActiveAndEnabled: true } own) return own.Content;
        for (int i = 0; i < go.ChildCount; i++)
        {
            var child = go.GetChild(i);
            if (!child.IsAlive || !child.ActiveInHierarchy) continue;
            if (TextOf(child) is string inner) return inner;
        }
        return null;
    }
}
