using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Pointer hit-testing, keyboard navigation and text entry for the UI widgets, and the draw order the
/// host renders in. Canvases draw by ascending <see cref="Canvas.SortOrder"/> (equal orders in creation
/// order), each canvas's tree depth first, a parent before its children, later children on top; the
/// pointer goes to the topmost control. A nested canvas is drawn with its own sort order, not inside
/// its parent's tree. Nothing here allocates once its lists have grown.
/// </summary>
public sealed class UiSystem
{
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    // separate lists: a focus move hit-tests each candidate while walking the draw list
    readonly List<GameObject> hitList = new(64);
    readonly List<GameObject> navList = new(64);
    readonly List<Component> focusRing = new(16);
    Button? pointerButton;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The button that keyboard navigation rests on; Enter clicks it.</summary>
    public Button? FocusedButton { get; private set; }

    // a focused button that could no longer be pressed, while its panel's main control could not be either
    // (the shop's Drive under a locked bike): it takes the focus back when it can be pressed again, unless
    // the focus went elsewhere meanwhile
    Button? waitingForFocus;

    /// <summary>The text field being edited; it takes the typed characters and the editing keys.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>A field is being edited: typed keys belong to it, not to the game's shortcuts.</summary>
    public bool IsEditingText => FocusedField is not null;

    /// <summary>A letter typed now would go to a text field: one is edited, or the top panel sends typing to its own.</summary>
    public bool TakesLetters => IsEditingText || TypingTarget() is not null;

    // the top panel's field for what is typed while nothing is edited, when it can be reached now
    InputField? TypingTarget() =>
        TopPanel?.TypingField is { } typing && IsUsable(typing) && InTopLayer(typing) && IsOnScreen(typing.GameObject) ? typing : null;

    /// <summary>
    /// This frame's Escape went to the UI (it left a text field or closed the top panel), and stays
    /// taken for as long as that press is held: the game's back-key handling should ignore it.
    /// </summary>
    public bool EscapeConsumed { get; private set; }

    /// <summary>A screen of the game's own took this frame's Escape: the same hold applies as for the UI's.</summary>
    public void ConsumeEscape() => EscapeConsumed = true;

    /// <summary>The topmost active panel on screen; only its controls take keys. Null when no panel is shown.</summary>
    public UiPanel? TopPanel { get; private set; }

    /// <summary>
    /// The size every canvas is laid out at: 720 × 1152, or as tall and wider when the host draws a
    /// landscape window edge to edge. Never narrower or lower than the reference size.
    /// </summary>
    public Vector2 CanvasSize
    {
        get => canvasSize;
        set => canvasSize = new Vector2(
            float.IsFinite(value.X) ? System.Math.Max(value.X, Canvas.ReferenceSize.X) : Canvas.ReferenceSize.X,
            Canvas.ReferenceSize.Y);
    }
    Vector2 canvasSize = Canvas.ReferenceSize;

    /// <summary>
    /// Whether the host can draw a character (a Unicode codepoint) in its text; a text field refuses
    /// typed characters it cannot. Null (no window, no font) takes every printable character.
    /// </summary>
    public Func<int, bool>? CanDraw { get; set; }

    /// <summary>The button the pointer went down on and still holds, if any.</summary>
    public Button? PointerHeldButton => pointerButton;

    // ---------------------------------------------------------------- canvases and draw order

    internal void AddCanvas(Canvas canvas) => canvases.Add(canvas);
    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the objects to draw, in draw order: alive,
    /// active in the scene, under an enabled canvas, carrying an enabled image, text, button or field.
    /// The drawer still checks each widget's own Enabled flag on an object that has several.
    /// </summary>
    public void CollectDrawList(List<GameObject> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.GameObject.IsAlive) continue;
            CollectTree(canvas.GameObject, canvas.GameObject, into);
        }
    }

    // stable insertion sort: equal sort orders keep creation order, and an unchanged list costs one pass
    void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    static void CollectTree(GameObject go, GameObject root, List<GameObject> into)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        if (go != root && go.GetComponent<Canvas>() is not null) return;
        if (HasVisibleWidget(go)) into.Add(go);
        for (int i = 0; i < go.ChildCount; i++) CollectTree(go.GetChild(i), root, into);
    }

    static bool HasVisibleWidget(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Image or Text or Button or InputField && c.Enabled && !c.IsRemoved) return true;
        }
        return false;
    }

    /// <summary>Alive, active in the scene, under an enabled canvas, and overlapping the canvas with some area.</summary>
    public bool IsOnScreen(GameObject go)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return false;
        if (!UiLayout.TryGetCanvasRect(go, out var rect, out var canvas)) return false;
        return canvas.IsActiveAndEnabled && rect.Intersects(UiLayout.BoundsOf(canvas));
    }

    // ---------------------------------------------------------------- hit-testing

    /// <summary>The button the pointer would press at this canvas point, or null.</summary>
    public Button? FindButtonAt(Vector2 point) => FindTargetAt(point) as Button;

    /// <summary>
    /// The control (an interactable, enabled <see cref="Button"/> or <see cref="InputField"/>) that
    /// takes the pointer at this point, or null. Going down from the top: a widget inside a control
    /// stands for that control; a control that is not interactable, or an image that blocks the
    /// pointer, stops the search; text and non-blocking images let it through.
    /// </summary>
    public Component? FindTargetAt(Vector2 point)
    {
        CollectDrawList(hitList);
        return FindTargetAt(hitList, point);
    }

    static Component? FindTargetAt(List<GameObject> drawList, Vector2 point)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var go = drawList[i];
            if (!UiLayout.GetCanvasRect(go).Contains(point)) continue;
            var control = EnclosingControl(go);
            if (control is not null) return IsUsable(control) ? control : null;
            var image = go.GetComponent<Image>();
            if (image is not null && image.Enabled && image.BlocksPointer) return null;
        }
        return null;
    }

    // the nearest enabled button or field at or above the object, up to its canvas
    static Component? EnclosingControl(GameObject go)
    {
        for (var at = go; at is not null; at = at.Parent)
        {
            var components = at.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Button or InputField && c.Enabled && !c.IsRemoved) return c;
            }
            if (at.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    static bool IsUsable(Component control) => control.IsActiveAndEnabled && control.GameObject.IsAlive && control switch
    {
        Button b => b.Interactable,
        InputField f => f.Interactable,
        _ => false,
    };

    // ---------------------------------------------------------------- focus

    /// <summary>Moves the focus to a button or a text field (a field then has its whole text selected); null clears it.</summary>
    public void Focus(Component? control)
    {
        if (control is not null and not Button and not InputField)
            throw new ArgumentException($"Only a button or a text field takes the focus, not {control.GetType().Name}.", nameof(control));
        if (control == (Component?)FocusedField && control is not null) return;
        var field = FocusedField;
        waitingForFocus = null;
        FocusedField = null;
        FocusedButton = null;
        field?.EndEditing();
        if (control is InputField f)
        {
            FocusedField = f;
            f.BeginEditing();
        }
        else FocusedButton = control as Button;
    }

    // a focused control that went away, or can no longer be used, loses the focus; a button's goes to
    // its panel's main control when that can be pressed (the shop's video button gone after the unlock:
    // Drive), else to the nearest control before it that can (Drive under a locked bike: its video button)
    void DropStaleFocus()
    {
        if (FocusedField is { } f && !IsUsable(f)) Focus(null);
        if (FocusedButton is { } b && !IsUsable(b))
        {
            FocusedButton = null;
            if (FocusAfterDrop(b) is { } next) FocusedButton = next;
            else waitingForFocus = b;
        }
        else if (waitingForFocus is { } w && FocusedButton is null && FocusedField is null)
        {
            if (!w.GameObject.IsAlive) waitingForFocus = null;
            else if (IsUsable(w) && InTopLayer(w))
            {
                FocusedButton = w;
                waitingForFocus = null;
            }
        }
        if (pointerButton is { } p && !p.IsAlive) pointerButton = null;
    }

    Button? FocusAfterDrop(Button dropped)
    {
        if (TopPanel is not { Navigable: true } top) return null;
        if (top.DefaultFocus is { } main && main != dropped && IsUsable(main) && InTopLayer(main) && IsOnScreen(main.GameObject)) return main;
        CollectFocusRing();
        int at = navList.IndexOf(dropped.GameObject);
        if (at < 0) return null;
        Button? before = null, after = null;
        foreach (var control in focusRing)
        {
            if (control is not Button button) continue;
            int index = navList.IndexOf(button.GameObject);
            if (index < at) before = button;
            else if (after is null) after = button;
        }
        return before ?? after;
    }

    // ---------------------------------------------------------------- the frame's input

    /// <summary>Once a frame, after time advances and before physics.</summary>
    internal void ProcessInput()
    {
        var input = runtime.Input;
        if (EscapeConsumed && (!input.IsKeyDown(Key.Escape) || input.WasKeyPressed(Key.Escape))) EscapeConsumed = false;
        DropStaleFocus();
        UpdateTopPanel();
        if (input.PointerPressed || input.PointerReleased) HandlePointer(input);

        bool editing = FocusedField is not null;
        if (FocusedField is { } field) Edit(field, input);
        if (!input.AnyKeyPressed) return;

        // one key action a frame: what it opens or closes takes the keys from the next frame on
        var top = TopPanel;
        if (!editing && TypedIntoPanelField(input)) return;
        if (top is not { Navigable: false })
        {
            // Left and Right move the caret while a field is edited, and press a button that has them as its
            // shortcut (the shop's arrows); Tab and Up/Down always move the focus
            int step = 0;
            if (input.WasKeyPressed(Key.Tab) || input.WasKeyPressed(Key.Down) || (!editing && input.WasKeyPressed(Key.Right) && ShortcutOf(Key.Right) is null)) step++;
            if (input.WasKeyPressed(Key.Up) || (!editing && input.WasKeyPressed(Key.Left) && ShortcutOf(Key.Left) is null)) step--;
            if (step != 0) MoveFocus(step);

            if (!editing && input.WasKeyPressed(Key.Enter) && FocusedButton is { } focused && InTopLayer(focused))
            {
                focused.Click();
                return;
            }
        }
        if (editing) return;

        if (input.WasKeyPressed(Key.Escape) && top?.Cancel is { } cancel && IsUsable(cancel) && InTopLayer(cancel))
        {
            EscapeConsumed = true;
            cancel.Click();
            return;
        }
        ClickShortcut(input);
    }

    /// <summary>
    /// Finds the topmost active panel (the last one in draw order); when it changes, its default
    /// control takes the focus, or nothing does, unless a control inside it was given the focus already.
    /// </summary>
    void UpdateTopPanel()
    {
        UiPanel? top = null;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.GameObject.IsAlive) FindLastPanel(canvas.GameObject, canvas.GameObject, ref top);
        }
        if (top == TopPanel) return;
        TopPanel = top;
        Component? focused = (Component?)FocusedField ?? FocusedButton;
        if (top is { Navigable: true } && focused is not null && IsUsable(focused) && InTopLayer(focused)) return;
        var focus = top?.DefaultFocus;
        Focus(focus is not null && IsUsable(focus) && InTopLayer(focus) && IsOnScreen(focus.GameObject) ? focus : null);
    }

    static void FindLastPanel(GameObject go, GameObject root, ref UiPanel? last)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        if (go != root && go.GetComponent<Canvas>() is not null) return;
        if (go.GetComponent<UiPanel>() is { Enabled: true, IsRemoved: false } panel) last = panel;
        for (int i = 0; i < go.ChildCount; i++) FindLastPanel(go.GetChild(i), root, ref last);
    }

    /// <summary>Inside the top panel, or anywhere when no panel is shown.</summary>
    bool InTopLayer(Component control)
    {
        if (TopPanel is not { } top) return true;
        for (var at = control.GameObject; at is not null; at = at.Parent)
            if (at == top.GameObject) return true;
        return false;
    }

    // the first usable button of the top layer, in draw order, that has the key as a shortcut
    Button? ShortcutOf(Key key)
    {
        CollectDrawList(navList);
        for (int i = 0; i < navList.Count; i++)
        {
            var button = navList[i].GetComponent<Button>();
            if (button is null || !IsUsable(button) || !InTopLayer(button)) continue;
            if (Array.IndexOf(button.Shortcuts, key) >= 0) return button;
        }
        return null;
    }

    // the first usable button of the top layer, in draw order, that has a key pressed this frame as a shortcut
    void ClickShortcut(InputState input)
    {
        CollectDrawList(navList);
        for (int i = 0; i < navList.Count; i++)
        {
            var button = navList[i].GetComponent<Button>();
            if (button is null || button.Shortcuts.Length == 0 || !IsUsable(button) || !InTopLayer(button)) continue;
            foreach (var key in button.Shortcuts)
            {
                if (!input.WasKeyPressed(key)) continue;
                if (key == Key.Escape) EscapeConsumed = true;
                button.Click();
                return;
            }
        }
    }

    /// <summary>
    /// Lets go of the pointer's button without a click: the host calls this when the window loses
    /// focus, before releasing its input, so a release that merely happens over the button is no click.
    /// </summary>
    public void CancelPointer()
    {
        var button = pointerButton;
        pointerButton = null;
        button?.SetHeld(HoldSource.Pointer, false);
    }

    void HandlePointer(InputState input)
    {
        // down and up in one frame: a release then a new press if it is held now, else a quick click
        bool releaseFirst = input.PointerPressed && input.PointerReleased && input.PointerHeld;
        if (releaseFirst) PointerUp(input.Pointer);
        if (input.PointerPressed) PointerDown(input.Pointer);
        if (input.PointerReleased && !releaseFirst) PointerUp(input.Pointer);
    }

    void PointerDown(Vector2? point)
    {
        if (pointerButton is not null) PointerUp(null);
        var target = point is { } p ? FindTargetAt(p) : null;
        if (target is InputField field) Focus(field);
        else Focus(null);
        if (target is Button button)
        {
            pointerButton = button;
            button.SetHeld(HoldSource.Pointer, true);
        }
    }

    // a click needs the release over the same button it went down on
    void PointerUp(Vector2? point)
    {
        var button = pointerButton;
        if (button is null) return;
        pointerButton = null;
        button.SetHeld(HoldSource.Pointer, false);
        if (point is { } p && FindTargetAt(p) == button) button.Click();
    }

    void Edit(InputField field, InputState input)
    {
        if (input.TypedCharacters.Count > 0) field.Type(input.TypedCharacters);
        if (input.WasKeyPressed(Key.Backspace)) field.Backspace();
        if (input.WasKeyPressed(Key.Delete)) field.DeleteForward();
        if (input.WasKeyPressed(Key.Left)) field.MoveCaret(-1);
        if (input.WasKeyPressed(Key.Right)) field.MoveCaret(1);
        if (input.WasKeyPressed(Key.Home)) field.MoveCaretToEnd(false);
        if (input.WasKeyPressed(Key.End)) field.MoveCaretToEnd(true);
        if (input.WasKeyPressed(Key.Enter)) field.RaiseSubmitted();
        if (input.WasKeyPressed(Key.Escape) && FocusedField == field)
        {
            Focus(null);
            EscapeConsumed = true;
        }
    }

    // only a character key pressed this very frame, with no other character key held from before: a steering
    // letter held through the screen's arrival repeats its character, and that must write nothing
    bool TypedIntoPanelField(InputState input)
    {
        if (TypingTarget() is not { } field) return false;
        bool fresh = false;
        for (var key = Key.None; key <= Key.Kp9; key++)
        {
            if (!IsCharacterKey(key) || !input.IsKeyDown(key) && !input.WasKeyPressed(key)) continue;
            if (!input.WasKeyPressed(key)) return false;
            fresh = true;
        }
        if (!fresh) return false;
        var typed = input.TypedCharacters;
        bool printable = false;
        for (int i = 0; i < typed.Count; i++) printable |= !char.IsControl(typed[i]) && !char.IsWhiteSpace(typed[i]);
        if (!printable) return false;
        Focus(field);
        field.Type(typed);
        return true;
    }

    static bool IsCharacterKey(Key key) =>
        key is >= Key.A and <= Key.P or >= Key.B and <= Key.Nine or >= Key.Comma and <= Key.Grave or >= Key.Kp0 and <= Key.Kp9;

    /// <summary>
    /// The focus ring: every usable button and field on screen that the pointer could reach at its
    /// middle (nothing drawn over it), in draw order. The focus steps round it, wrapping at the ends;
    /// from nothing, forward starts at the first and back at the last.
    /// </summary>
    void MoveFocus(int step)
    {
        CollectFocusRing();
        if (focusRing.Count == 0) return;
        Component? current = (Component?)FocusedField ?? FocusedButton;
        int at = current is null ? -1 : focusRing.IndexOf(current);
        int next = at < 0 ? (step > 0 ? 0 : focusRing.Count - 1) : ((at + step) % focusRing.Count + focusRing.Count) % focusRing.Count;
        Focus(focusRing[next]);
    }

    void CollectFocusRing()
    {
        focusRing.Clear();
        CollectDrawList(navList);
        var screen = new RectF(0f, 0f, canvasSize.X, canvasSize.Y);
        for (int i = 0; i < navList.Count; i++)
        {
            var go = navList[i];
            var control = (Component?)go.GetComponent<Button>() ?? go.GetComponent<InputField>();
            if (control is null || !IsUsable(control) || !InTopLayer(control)) continue;
            var rect = UiLayout.GetCanvasRect(go).Intersection(screen);
            if (!rect.HasArea || FindTargetAt(navList, rect.Center) != control) continue;
            focusRing.Add(control);
        }
    }
}
