/*
 * Checks the UI of a Runtime: where rects lie on the canvas, draw order, pointer presses, text
 * fields, keyboard focus, allocations and number texts. Layout tests build bare nodes and ask
 * UiLayout for their boxes. Most others use UiFixture, which puts controls on a canvas, sets input
 * and steps a frame so that the UI handles it; ButtonLog then counts what a button raised. Input
 * has to be set before the frame that should see it. Tests build their own runtime, so no state
 * passes between them.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UiLayoutTests
{
    static (Runtime rt, GameObject canvas) NewCanvas()
    {
        var rt = new Runtime();
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return (rt, canvas);
    }

    /// <summary>
    /// The rect is relative to the parent's box, and the scale works about the rect's pivot.
    /// </summary>
    static GameObject Node(GameObject parent, UiRect rect, float scaleX = 1f, float scaleY = 1f)
    {
        var go = parent.Runtime.CreateObject("node", parent);
        go.AddComponent(rect);
        go.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        return go;
    }

    /// <summary>
    /// The canvas measures 720 by 1152. An edge is its anchor times the parent's size plus its
    /// offset, and the scale then pulls the edges towards the pivot. In the fifth row the box
    /// 20..120 by 30..80 has its centre at (70, 55); halved about it, the box starts at 70 - 25 =
    /// 45 and 55 - 12.5 = 42.5. With scale 0 the width is 0 and the box lies on the pivot, as in
    /// the sixth row.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, offsetMin, offsetMax, pivot, scale → x, y, w, h
    [InlineData(0f, 0f, 1f, 1f, 10f, 10f, -10f, -10f, 0.5f, 0.5f, 1f, 1f, 10f, 10f, 700f, 1132f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 0.5f, 0.5f, 1f, 1f, 20f, 30f, 100f, 50f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, -100f, -60f, 100f, 0f, 0.5f, 0.5f, 1f, 1f, 260f, 1092f, 200f, 60f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 0f, 0f, 2f, 2f, 20f, 30f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 0.5f, 0.5f, 0.5f, 0.5f, 45f, 42.5f, 50f, 25f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 1f, 1f, 0f, 1f, 120f, 30f, 0f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 0.5f, 0.5f, -1f, 1f, 20f, 30f, 100f, 50f)] // mirrored, same box
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, -20f, 0f, 20f, 0.5f, 0.5f, 1f, 1f, 180f, 556f, 360f, 40f)]
    public void A_rect_is_anchored_in_the_canvas_offset_and_scaled_about_its_pivot(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float oMinX, float oMinY, float oMaxX, float oMaxY,
        float pivotX, float pivotY, float scaleX, float scaleY, float x, float y, float w, float h)
    {
        var (_, canvas) = NewCanvas();
        var go = Node(canvas, new UiRect
        {
            AnchorMin = new(aMinX, aMinY), AnchorMax = new(aMaxX, aMaxY),
            OffsetMin = new(oMinX, oMinY), OffsetMax = new(oMaxX, oMaxY), Pivot = new(pivotX, pivotY),
        }, scaleX, scaleY);
        // RectF is compared exactly, so a new row needs numbers that come out without rounding.
        Assert.Equal(new RectF(x, y, w, h), UiLayout.GetCanvasRect(go));
    }

    [Fact]
    public void A_parents_scale_carries_its_children_about_the_parents_pivot()
    {
        var (_, canvas) = NewCanvas();
        // Stretched, this is the whole 720 by 1152 canvas; halved about its centre (360, 576) it
        // runs from (180, 288) and is 360 by 576.
        var half = Node(canvas, UiRect.Stretch(), 0.5f, 0.5f);
        var corner = Node(half, UiRect.At(Vector2.Zero, new Vector2(50f, 50f), new Vector2(100f, 100f)), 2f, 1f);
        Assert.Equal(new RectF(180f, 288f, 360f, 576f), UiLayout.GetCanvasRect(half));
        // unscaled (0,0)-(100,100); doubled in x about its own centre (-50..150); then halved about (360, 576)
        Assert.Equal(new RectF(155f, 288f, 100f, 50f), UiLayout.GetCanvasRect(corner));
    }

    [Fact]
    public void An_object_without_a_rect_takes_its_parents_and_the_canvas_is_the_whole_canvas()
    {
        var (rt, canvas) = NewCanvas();
        // Neither this inset nor the scale below may show in the canvas rect or in the boxes of
        // its children.
        canvas.AddComponent(UiRect.Stretch(50f)); // ignored on the canvas itself
        canvas.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        // At places the box with its centre on the point: 100 - 20 = 80 and 100 - 10 = 90 are its
        // left and top.
        var box = Node(canvas, UiRect.At(Vector2.Zero, new Vector2(100f, 100f), new Vector2(40f, 20f)));
        var plain = rt.CreateObject("plain", box);
        Assert.Equal(new RectF(0f, 0f, 720f, 1152f), UiLayout.GetCanvasRect(canvas));
        Assert.Equal(new RectF(80f, 90f, 40f, 20f), UiLayout.GetCanvasRect(plain));
    }

    [Fact]
    public void The_nearest_canvas_is_the_frame_and_an_object_under_none_has_no_rect()
    {
        var (rt, canvas) = NewCanvas();
        var box = Node(canvas, UiRect.At(Vector2.Zero, new Vector2(100f, 100f), new Vector2(40f, 20f)));
        var inner = rt.CreateObject("inner", box);
        var innerCanvas = inner.AddComponent<Canvas>();
        // The inner canvas sits in a 40 by 20 box but still spans 720 by 1152, so an inset of 10
        // leaves 700 by 1132.
        var child = Node(inner, UiRect.Stretch(10f));
        Assert.True(UiLayout.TryGetCanvasRect(child, out var rect, out var found));
        Assert.Same(innerCanvas, found);
        Assert.Equal(new RectF(10f, 10f, 700f, 1132f), rect);

        var loose = Node(rt.CreateObject("world"), UiRect.Stretch());
        // The Try form tells "no canvas" by its result; the plain form gives an empty rect, which
        // looks the same as a box of no size at the origin.
        Assert.False(UiLayout.TryGetCanvasRect(loose, out _, out _));
        Assert.Equal(default, UiLayout.GetCanvasRect(loose));
    }
}

/// <summary>A canvas with controls placed by their top-left corner, and a pointer to drive them.</summary>
sealed class UiFixture
{
    public readonly Runtime Rt = new();
    public readonly FrameStepper Step;
    public readonly GameObject Canvas;

    public UiFixture(int sortOrder = 0)
    {
        Step = new FrameStepper(Rt);
        // AddCanvas uses Rt, which its field initializer has made before this constructor body
        // runs.
        Canvas = AddCanvas("Canvas", sortOrder);
    }

    public GameObject AddCanvas(string name, int sortOrder)
    {
        var go = Rt.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    public GameObject Box(string name, float x, float y, float w = 100f, float h = 100f, GameObject? parent = null)
    {
        var go = Rt.CreateObject(name, parent ?? Canvas);
        // Both anchors are zero, so the offsets are plain distances from the parent's top-left
        // corner and do not depend on its size.
        go.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new(x, y), OffsetMax = new(x + w, y + h) });
        // The image makes the box a widget: it gets into the draw list and catches the pointer.
        go.AddComponent<Image>();
        return go;
    }

    public Button Button(string name, float x, float y, float w = 100f, float h = 100f, GameObject? parent = null) =>
        Box(name, x, y, w, h, parent).AddComponent<Button>();

    public InputField Field(string name, float x, float y, string text = "")
    {
        var field = Box(name, x, y, 300f, 80f).AddComponent<InputField>();
        field.Text = text;
        return field;
    }

    /// <summary>
    /// Sets position and button before the one frame, so the press is seen at this very place. The
    /// pointer stays held until Up or ReleaseAll.
    /// </summary>
    public void Down(float x, float y)
    {
        Rt.Input.Pointer = new Vector2(x, y);
        Rt.Input.SetPointerHeld(true);
        Step.Frame();
    }

    /// <summary>
    /// The move and the release fall in the same frame, so the UI judges the release by the new
    /// position.
    /// </summary>
    public void Up(float x, float y)
    {
        Rt.Input.Pointer = new Vector2(x, y);
        Rt.Input.SetPointerHeld(false);
        Step.Frame();
    }

    public void Tap(float x, float y) { Down(x, y); Up(x, y); }

    public void Key(Key key)
    {
        Rt.Input.SetKey(key, true);
        Step.Frame();
        // Let go without a further frame. The next Key call steps one, so pressing the same key
        // twice in a row counts as two presses.
        Rt.Input.SetKey(key, false);
    }

    public void Type(string text)
    {
        // Goes by UTF-16 unit, so an emoji arrives as two characters, and the whole text arrives
        // in one frame.
        foreach (char c in text) Rt.Input.Type(c);
        Step.Frame();
    }
}

/// <summary>Counts a button's events.</summary>
sealed class ButtonLog
{
    /// <summary>
    /// Counts run from the moment the log is made and are never set back, so the asserts compare
    /// running totals.
    /// </summary>
    public int Clicks, Presses, Releases;
    public ButtonLog(Button b)
    {
        b.Clicked += () => Clicks++;
        b.Pressed += () => Presses++;
        b.Released += () => Releases++;
    }
}

public class UiDrawOrderTests
{
    [Fact]
    public void Canvases_draw_by_sort_order_then_depth_first_and_hidden_objects_are_left_out()
    {
        // Sort orders are -1 for nested, 0 for low and 5 for the main canvas, and the expected
        // list follows them.
        var ui = new UiFixture(sortOrder: 5);
        var panel = ui.Box("panel", 0f, 0f);
        ui.Box("panel.a", 0f, 0f, parent: panel);
        ui.Box("panel.b", 0f, 0f, parent: panel);
        ui.Box("after", 0f, 0f);
        ui.Box("off", 0f, 0f).SetActive(false);
        ui.Box("dead", 0f, 0f).GetComponent<Image>()!.Enabled = false;
        ui.Rt.CreateObject("bare", ui.Canvas); // no widget: nothing to draw
        // A canvas inside a panel is drawn by its own order, not with the panel: nested.x comes
        // first of all and is missing between panel.b and after.
        var nested = ui.Rt.CreateObject("nested", panel);
        nested.AddComponent<Canvas>().SortOrder = -1;
        ui.Box("nested.x", 0f, 0f, parent: nested);
        var low = ui.AddCanvas("low", 0);
        ui.Box("low.x", 0f, 0f, parent: low);
        var hidden = ui.AddCanvas("hidden", 9);
        hidden.GetComponent<Canvas>()!.Enabled = false;
        ui.Box("hidden.x", 0f, 0f, parent: hidden);

        var list = new List<GameObject>();
        ui.Rt.Ui.CollectDrawList(list);
        Assert.Equal(new[] { "nested.x", "low.x", "panel", "panel.a", "panel.b", "after" }, list.Select(g => g.Name));
    }

    [Fact]
    public void On_screen_means_alive_active_under_an_enabled_canvas_and_overlapping_it()
    {
        var ui = new UiFixture();
        // Reaches from 700 to 800 and from 1100 to 1200, so only a corner of 20 by 52 lies on the
        // canvas. That is enough.
        var inside = ui.Box("inside", 700f, 1100f);
        // Starts exactly at the right edge: touching is not overlapping.
        var outside = ui.Box("outside", 720f, 0f);
        var shrunk = ui.Box("shrunk", 10f, 10f);
        shrunk.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        var inactive = ui.Box("inactive", 10f, 10f);
        inactive.SetActive(false);
        var doomed = ui.Box("doomed", 10f, 10f);
        // No frame is run after this, so the object has to count as gone from the call on.
        ui.Rt.Destroy(doomed);
        var world = ui.Rt.CreateObject("world");

        Assert.True(ui.Rt.Ui.IsOnScreen(inside));
        Assert.All(new[] { outside, shrunk, inactive, doomed, world }, go => Assert.False(ui.Rt.Ui.IsOnScreen(go)));
        ui.Canvas.GetComponent<Canvas>()!.Enabled = false;
        Assert.False(ui.Rt.Ui.IsOnScreen(inside));
    }
}

public class UiPointerTests
{
    [Fact]
    public void The_topmost_button_wins_later_siblings_and_higher_canvases_first()
    {
        var ui = new UiFixture(sortOrder: 1);
        var under = ui.Button("under", 0f, 0f);
        var over = ui.Button("over", 50f, 50f);
        var laterLowCanvas = ui.AddCanvas("low", 0);
        var low = ui.Button("low", 60f, 60f, parent: laterLowCanvas);
        // All three buttons cover this point. low was made last but its canvas has the lower
        // order, so it loses to over; it is found only where nothing else lies, at (155, 155).
        Assert.Same(over, ui.Rt.Ui.FindButtonAt(new Vector2(75f, 75f)));
        Assert.Same(under, ui.Rt.Ui.FindButtonAt(new Vector2(25f, 25f)));
        Assert.Same(low, ui.Rt.Ui.FindButtonAt(new Vector2(155f, 155f)));
        Assert.Null(ui.Rt.Ui.FindButtonAt(new Vector2(300f, 300f)));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_over_the_same_button()
    {
        var ui = new UiFixture();
        var a = new ButtonLog(ui.Button("a", 0f, 0f));
        var b = new ButtonLog(ui.Button("b", 200f, 0f));

        ui.Down(50f, 50f);
        Assert.Equal((0, 1, 0), (a.Clicks, a.Presses, a.Releases));
        ui.Up(250f, 50f); // let go over the other button
        Assert.Equal((0, 1, 1), (a.Clicks, a.Presses, a.Releases));
        Assert.Equal((0, 0, 0), (b.Clicks, b.Presses, b.Releases));

        ui.Down(50f, 50f);
        // The press stays with the button while the pointer is away. Back over it at the release,
        // it still clicks.
        ui.Rt.Input.Pointer = new Vector2(500f, 500f); // wander off and come back
        ui.Step.Frame();
        ui.Up(99f, 99f);
        Assert.Equal((1, 2, 2), (a.Clicks, a.Presses, a.Releases));

        ui.Down(50f, 50f);
        // With no position the release cannot be over the button: it is released but not clicked.
        ui.Rt.Input.Pointer = null; // left the window
        ui.Rt.Input.ReleaseAll();
        ui.Step.Frame();
        Assert.Equal((1, 3, 3), (a.Clicks, a.Presses, a.Releases));

        ui.Down(50f, 50f);
        // The pointer still lies over the button, so without the cancel the ReleaseAll below would
        // count as a click.
        ui.Rt.Ui.CancelPointer(); // the window lost focus with the pointer still over the button
        ui.Rt.Input.ReleaseAll();
        ui.Step.Frame();
        Assert.Equal((1, 4, 4), (a.Clicks, a.Presses, a.Releases));
    }

    [Fact]
    public void A_non_interactable_button_neither_presses_nor_lets_the_pointer_through()
    {
        var ui = new UiFixture();
        var below = new ButtonLog(ui.Button("below", 0f, 0f));
        // Same box as below and later in order, so a tap meets this one first and must stop there.
        var locked = ui.Button("locked", 0f, 0f);
        locked.Interactable = false;
        var lockedLog = new ButtonLog(locked);
        ui.Tap(50f, 50f);
        Assert.Equal((0, 0), (lockedLog.Clicks, lockedLog.Presses));
        Assert.Equal((0, 0), (below.Clicks, below.Presses));

        locked.Enabled = false; // a disabled button is no button: its image still covers the one below
        Assert.Null(ui.Rt.Ui.FindButtonAt(new Vector2(50f, 50f)));
        // Only now is nothing left to catch the pointer above the lower button.
        locked.GameObject.GetComponent<Image>()!.BlocksPointer = false;
        ui.Tap(50f, 50f);
        Assert.Equal(1, below.Clicks);
    }

    [Fact]
    public void Widgets_inside_a_button_stand_for_it_while_an_overlay_image_blocks_and_loose_text_does_not()
    {
        var ui = new UiFixture();
        var button = ui.Button("button", 0f, 0f, 200f, 100f);
        // Lies on top of the button but is its child, so a hit on it counts for the button.
        var icon = ui.Box("icon", 0f, 0f, 50f, 50f, parent: button.GameObject);
        var label = ui.Rt.CreateObject("label", ui.Canvas);
        label.AddComponent(UiRect.Stretch());
        // Covers the whole canvas and is drawn after the button, yet text outside a button does
        // not catch the pointer.
        label.AddComponent<Text>();
        Assert.Same(button, ui.Rt.Ui.FindButtonAt(new Vector2(10f, 10f)));

        var dimmer = ui.Rt.CreateObject("dimmer", ui.Canvas);
        dimmer.AddComponent(UiRect.Stretch());
        dimmer.AddComponent<Image>();
        Assert.Null(ui.Rt.Ui.FindButtonAt(new Vector2(10f, 10f)));
        dimmer.SetActive(false);
        icon.SetActive(false);
        // This point is outside the icon's 50 by 50, so the button's own area is hit.
        Assert.Same(button, ui.Rt.Ui.FindButtonAt(new Vector2(150f, 50f)));
    }

    [Fact]
    public void Pointer_and_keyboard_holding_together_give_one_press_and_one_release()
    {
        var ui = new UiFixture();
        var boost = ui.Button("boost", 0f, 0f);
        var log = new ButtonLog(boost);
        ui.Down(50f, 50f);
        // A button is held as long as at least one source holds it. Only the first hold raises
        // Pressed, and only the last one let go raises Released.
        boost.SetHeld(HoldSource.Keyboard, true);
        ui.Up(50f, 50f);
        Assert.Equal((1, 0), (log.Presses, log.Releases));
        Assert.True(boost.IsHeld);
        boost.SetHeld(HoldSource.Keyboard, false);
        // The click comes with the final release, here the keyboard's, and there is just one.
        Assert.Equal((1, 1, 1), (log.Presses, log.Releases, log.Clicks));
    }
}

public class UiTextFieldTests
{
    [Fact]
    public void A_field_refuses_what_the_hosts_font_cannot_draw()
    {
        var ui = new UiFixture();
        // Asked for one UTF-16 unit at a time: both halves of the surrogate pair are above the
        // limit and are dropped one by one, leaving four characters.
        ui.Rt.Ui.CanDraw = c => c < 0x250; // Latin only
        var field = ui.Field("name", 0f, 0f, "");
        ui.Rt.Ui.Focus(field);
        ui.Type("Zo\u00eb\u65e5\u672c\ud83d\ude00x");
        Assert.Equal(("Zo\u00ebx", 4), (field.Text, field.Caret));
    }

    [Fact]
    public void Focus_selects_the_whole_text_and_the_first_typed_character_replaces_it()
    {
        var ui = new UiFixture();
        var field = ui.Field("name", 100f, 100f, "player1");
        ui.Tap(150f, 150f);
        Assert.Same(field, ui.Rt.Ui.FocusedField);
        Assert.True(field.IsFocused && field.AllSelected);
        Assert.Equal(7, field.Caret);

        // The first letter replaces the selected text and ends the selection, so the second is
        // added behind it.
        ui.Type("Al");
        Assert.Equal("Al", field.Text);
        Assert.False(field.AllSelected);
        Assert.Equal(2, field.Caret);

        ui.Tap(150f, 150f); // a press on the field it is editing keeps the text as it is
        // Had the second tap selected everything again, this would leave only "i".
        ui.Type("i");
        Assert.Equal("Ali", field.Text);
    }

    [Fact]
    public void Typing_stops_at_sixteen_and_drops_control_characters()
    {
        var ui = new UiFixture();
        var field = ui.Field("name", 0f, 0f);
        ui.Rt.Ui.Focus(field);
        // The tab, the bell, the carriage return and the line feed are dropped. What stays is
        // seven units long, so nine of the next sixteen characters still fit.
        ui.Type("ab\tc\u0007d\r\n\uD83D\uDE00e");
        Assert.Equal("abcd\uD83D\uDE00e", field.Text);
        ui.Type("0123456789ABCDEF");
        Assert.Equal("abcd\uD83D\uDE00e012345678", field.Text); // the emoji is two of the sixteen
        Assert.Equal(16, field.Text.Length);
        Assert.Equal(16, field.Caret);
    }

    [Fact]
    public void Backspace_delete_arrows_home_and_end_edit_at_the_caret()
    {
        var ui = new UiFixture();
        var field = ui.Field("name", 0f, 0f, "rider");
        ui.Rt.Ui.Focus(field);
        // Focus selects the whole text, so without this key the X would replace it.
        ui.Key(Key.Home); // ends the selection: the text stays
        ui.Type("X");
        Assert.Equal(("Xrider", 1), (field.Text, field.Caret));
        ui.Key(Key.End);
        ui.Key(Key.Backspace);
        Assert.Equal(("Xride", 5), (field.Text, field.Caret));
        // From 5 the caret goes to 3, and Delete takes the character behind it, the d, without
        // moving the caret.
        ui.Key(Key.Left);
        ui.Key(Key.Left);
        ui.Key(Key.Delete);
        Assert.Equal(("Xrie", 3), (field.Text, field.Caret));
        ui.Key(Key.Right);
        ui.Key(Key.Right); // already at the end
        Assert.Equal(4, field.Caret);
        Assert.Same(field, ui.Rt.Ui.FocusedField); // arrows edit, they do not move the focus
    }

    [Fact]
    public void Backspace_on_a_fresh_focus_clears_the_whole_text()
    {
        var ui = new UiFixture();
        var field = ui.Field("name", 0f, 0f, "player1");
        ui.Rt.Ui.Focus(field);
        // The selection goes as a whole; without one, Backspace would take only the last
        // character.
        ui.Key(Key.Backspace);
        Assert.Equal(("", 0), (field.Text, field.Caret));
    }

    [Fact]
    public void Enter_submits_the_text_and_Escape_leaves_the_field_and_is_consumed_once()
    {
        var ui = new UiFixture();
        var field = ui.Field("name", 0f, 0f, "old");
        var submitted = new List<string>();
        // Subscribed before typing; Submitted hands over the text that replaced "old".
        field.Submitted += submitted.Add;
        ui.Rt.Ui.Focus(field);
        ui.Type("Kes");
        ui.Key(Key.Enter);
        Assert.Equal(new[] { "Kes" }, submitted);

        ui.Rt.Input.SetKey(Key.Escape, true);
        // The frame is run in its two halves here, so that EscapeConsumed is read before
        // FinishFrame closes the frame.
        ui.Rt.RunFrame(1f / 60f);
        Assert.True(ui.Rt.Ui.EscapeConsumed);
        Assert.Null(ui.Rt.Ui.FocusedField);
        Assert.False(field.IsFocused);
        ui.Rt.FinishFrame();
        ui.Rt.Input.SetKey(Key.Escape, false);

        // The key was let go after the last frame ended, so this is a new press. No field has the
        // focus any more, and the UI leaves the key alone.
        ui.Rt.Input.SetKey(Key.Escape, true); // nothing to leave now: the game's back key sees it
        ui.Rt.RunFrame(1f / 60f);
        Assert.False(ui.Rt.Ui.EscapeConsumed);
    }

    [Fact]
    public void A_press_elsewhere_or_hiding_the_field_ends_the_editing()
    {
        var ui = new UiFixture();
        var field = ui.Field("name", 0f, 0f, "abc");
        ui.Tap(10f, 10f);
        ui.Tap(600f, 1000f);
        Assert.Null(ui.Rt.Ui.FocusedField);
        Assert.False(field.IsFocused);

        ui.Tap(10f, 10f);
        // The focus has to be gone at once, before a frame runs.
        field.GameObject.SetActive(false);
        Assert.Null(ui.Rt.Ui.FocusedField);
        // With no field focused the characters go nowhere and are not kept for later.
        ui.Type("zzz");
        Assert.Equal("abc", field.Text);
    }
}

public class UiNavigationTests
{
    [Theory]
    [InlineData(true, "main")]      // the panel's main control can be pressed: the focus goes there
    [InlineData(false, "dropped")]  // it cannot: the dropped button takes the focus back once it can be pressed
    public void A_focused_button_that_can_no_longer_be_pressed_hands_the_focus_on(bool mainUsable, string focusedAfter)
    {
        var ui = new UiFixture();
        var panel = ui.Canvas.AddComponent<UiPanel>();
        var main = ui.Button("main", 0f, 0f);
        var other = ui.Button("dropped", 0f, 200f);
        panel.DefaultFocus = main;
        ui.Step.Frame();
        main.Interactable = mainUsable;
        // The focus is put on the button by hand and the button is locked before the next frame,
        // which has to notice it and choose a new place.
        ui.Rt.Ui.Focus(other);
        other.Interactable = false;
        ui.Step.Frame();
        Assert.Equal(mainUsable ? main : null, ui.Rt.Ui.FocusedButton);
        other.Interactable = true;
        ui.Step.Frame();
        // When main took over, it keeps the focus even though the dropped button is usable again.
        Assert.Equal(focusedAfter, ui.Rt.Ui.FocusedButton?.GameObject.Name);

        if (mainUsable) return;
        // a focus the player moved meanwhile is not taken back
        other.Interactable = false;
        ui.Step.Frame();
        // The focus is already empty here, but asking for none is still a choice, and it cancels
        // the return to the dropped button.
        ui.Rt.Ui.Focus(null);
        other.Interactable = true;
        ui.Step.Frame();
        Assert.Null(ui.Rt.Ui.FocusedButton);
    }

    [Fact]
    public void Tab_and_arrows_walk_the_usable_controls_in_draw_order_and_Enter_clicks()
    {
        var ui = new UiFixture();
        var play = ui.Button("play", 0f, 0f);
        var locked = ui.Button("locked", 0f, 200f);
        locked.Interactable = false;
        var shop = ui.Button("shop", 0f, 400f);
        ui.Button("gone", 0f, 600f).GameObject.SetActive(false);
        // The canvas ends at 720, so this one is active but not on screen and is skipped like the
        // locked and the hidden one.
        ui.Button("away", 800f, 0f); // off the canvas
        var quit = ui.Button("quit", 0f, 800f);
        var clicks = new List<string>();
        // The loop variable is new in each round, so a handler adds the name of its own button.
        foreach (var b in new[] { play, shop, quit }) b.Clicked += () => clicks.Add(b.GameObject.Name);

        ui.Key(Key.Tab);
        Assert.Same(play, ui.Rt.Ui.FocusedButton);
        ui.Key(Key.Down);
        Assert.Same(shop, ui.Rt.Ui.FocusedButton);
        // Right and Down both go forward, Left and Up both go back; where the buttons lie plays no
        // part.
        ui.Key(Key.Right);
        ui.Key(Key.Tab); // wraps round
        Assert.Same(play, ui.Rt.Ui.FocusedButton);
        ui.Key(Key.Up);
        Assert.Same(quit, ui.Rt.Ui.FocusedButton);
        // Back from quit to shop, which is then the one Enter clicks.
        ui.Key(Key.Left);
        ui.Key(Key.Enter);
        Assert.Equal(new[] { "shop" }, clicks);
    }

    [Fact]
    public void Controls_under_an_overlay_are_out_of_the_ring_and_a_field_joins_it()
    {
        var ui = new UiFixture();
        ui.Button("ride", 0f, 0f);
        var menu = ui.Rt.CreateObject("menu", ui.Canvas);
        menu.AddComponent(UiRect.Stretch());
        // This image covers the whole canvas and blocks the pointer on ride, which takes ride out
        // of the ring as well.
        menu.AddComponent<Image>();
        var field = ui.Field("name", 100f, 100f, "player1");
        // Made after the field but comes before it in the ring: the menu's children are drawn with
        // the menu, and the field is a later sibling of the menu.
        var restart = ui.Button("restart", 100f, 300f, parent: menu);

        ui.Key(Key.Tab);
        Assert.Same(restart, ui.Rt.Ui.FocusedButton);
        ui.Key(Key.Tab);
        Assert.Same(field, ui.Rt.Ui.FocusedField);
        Assert.Null(ui.Rt.Ui.FocusedButton);
        Assert.True(field.AllSelected);
        ui.Key(Key.Tab); // Tab leaves a field being edited
        Assert.Same(restart, ui.Rt.Ui.FocusedButton);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_focused_button_that_becomes_unusable_loses_the_focus()
    {
        var ui = new UiFixture();
        var drive = ui.Button("drive", 0f, 0f);
        var log = new ButtonLog(drive);
        ui.Rt.Ui.Focus(drive);
        // The button is locked before any frame has seen the change, and the same frame brings
        // Enter. The focus must be dropped without a click.
        drive.Interactable = false;
        ui.Key(Key.Enter);
        Assert.Null(ui.Rt.Ui.FocusedButton);
        Assert.Equal(0, log.Clicks);
    }
}

public class UiAllocationTests
{
    [Fact]
    public void Quiet_frames_presses_and_the_draw_list_allocate_nothing_once_warm()
    {
        var ui = new UiFixture();
        for (int i = 0; i < 20; i++) ui.Button($"b{i}", 30f * i, 30f * i);
        var field = ui.Field("name", 0f, 900f, "abc");
        var list = new List<GameObject>();
        // Works the UI by hand through ProcessInput and Input.EndFrame instead of whole frames, so
        // only the UI and the input are measured. EndFrame has to follow a ProcessInput that saw a
        // change, or the press would still be new to the next one.
        void Round()
        {
            ui.Rt.Ui.CollectDrawList(list);
            // Lies over the first two buttons, so the press has to choose between overlapping
            // ones.
            ui.Rt.Input.Pointer = new Vector2(45f, 45f);
            ui.Rt.Input.SetPointerHeld(true);
            ui.Rt.Ui.ProcessInput();
            ui.Rt.Input.EndFrame();
            ui.Rt.Input.SetPointerHeld(false);
            ui.Rt.Ui.ProcessInput();
            ui.Rt.Input.EndFrame();
            ui.Rt.Input.SetKey(Key.Tab, true);
            ui.Rt.Ui.ProcessInput();
            ui.Rt.Input.EndFrame();
            ui.Rt.Input.SetKey(Key.Tab, false);
            for (int i = 0; i < 10; i++) ui.Rt.Ui.ProcessInput();
            _ = ui.Rt.Ui.IsOnScreen(field.GameObject);
        }
        // The first round may allocate, for example to grow the list. The second does the same
        // work and must get by with what is there.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class TextNumberTests
{
    [Fact]
    public void A_number_reads_back_as_its_digits_and_a_string_replaces_it()
    {
        var text = new Runtime().CreateObject("score").AddComponent<Text>();
        text.SetNumber(-1205);
        Assert.True(text.TryGetNumber(out int n));
        Assert.Equal(-1205, n);
        // The digits are made when Content is read, and a number set before can be read either
        // way.
        Assert.Equal("-1205", text.Content);
        // Setting a string drops the number, so TryGetNumber fails until SetNumber is called
        // again.
        text.Content = "x2";
        Assert.False(text.TryGetNumber(out _));
        Assert.Equal("x2", text.Content);
    }

    [Fact]
    public void Setting_numbers_makes_no_string()
    {
        var text = new Runtime().CreateObject("score").AddComponent<Text>();
        // One call before the measurement, so that first-use costs are not counted.
        text.SetNumber(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Content is not read here, so making a string in SetNumber itself would show in the byte
        // count.
        for (int i = 0; i < 1000; i++) text.SetNumber(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
