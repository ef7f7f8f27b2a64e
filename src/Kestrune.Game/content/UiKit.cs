using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Builders for the screens: nodes, panels, labels, icons and buttons on the 720 × 1152 canvas.</summary>
public static class UiKit
{
    public static readonly Rgba Ink = Rgba.Hex(0x1B1F2A);
    public static readonly Rgba Card = Rgba.Hex(0x232A3B, 235);
    public static readonly Rgba Dim = Rgba.Hex(0x05070C, 170);
    public static readonly Rgba Accent = Rgba.Hex(0xFFB21E);
    public static readonly Rgba AccentDark = Rgba.Hex(0xD9641A);
    public static readonly Rgba Cool = Rgba.Hex(0x2F8FD8);
    public static readonly Rgba Good = Rgba.Hex(0x3CBF6A);
    public static readonly Rgba Danger = Rgba.Hex(0xE0483C);
    public static readonly Rgba Soft = Rgba.Hex(0xDDE3EE);
    public static readonly Rgba Muted = Rgba.Hex(0x8E98AD);
    /// <summary>The quiet grey-blue of the buttons that go back or step a value (Menu, Back, Close, – and +).</summary>
    public static readonly Rgba Slate = Rgba.Hex(0x59627A);

    /// <summary>A canvas root for one screen layer.</summary>
    public static GameObject Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var go = runtime.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent(UiRect.Stretch());
        return go;
    }

    /// <summary>A bare node with a rectangle.</summary>
    public static GameObject Node(GameObject parent, string name, UiRect rect)
    {
        var go = parent.Runtime.CreateObject(name, parent);
        go.AddComponent(rect);
        return go;
    }

    /// <summary>A fixed box whose centre sits at <paramref name="center"/> from the anchor point.</summary>
    public static UiRect At(Vector2 anchor, float x, float y, float w, float h) => UiRect.At(anchor, new Vector2(x, y), new Vector2(w, h));

    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A coloured shape filling its rectangle.</summary>
    public static GameObject Panel(GameObject parent, string name, UiRect rect, Rgba color, ImageShape shape = ImageShape.RoundedRectangle)
    {
        var go = Node(parent, name, rect);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return go;
    }

    /// <summary>A text line.</summary>
    public static GameObject Label(GameObject parent, string name, UiRect rect, string text, float size, Rgba color,
        TextAlign align = TextAlign.Center, bool outline = false)
    {
        var go = Node(parent, name, rect);
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.Outline = outline;
        return go;
    }

    /// <summary>An icon the host draws by name.</summary>
    public static GameObject Icon(GameObject parent, string name, UiRect rect, string icon, Rgba color)
    {
        var go = Node(parent, name, rect);
        var image = go.AddComponent<Image>();
        image.Shape = ImageShape.Icon;
        image.Icon = icon;
        image.Color = color;
        return go;
    }

    /// <summary>How far in from each side of a round button its icon is drawn.</summary>
    public const float RoundIconInset = 0.22f;

    /// <summary>A round button with an icon in the middle.</summary>
    public static Button IconButton(GameObject parent, string name, UiRect rect, string icon, Rgba face, Rgba iconColor, float iconInset = RoundIconInset)
    {
        var go = Panel(parent, name, rect, face, ImageShape.Circle);
        var button = go.AddComponent<Button>();
        Icon(go, "Icon", Inset(iconInset), icon, iconColor);
        return button;
    }

    const float ButtonIconLeft = 22f, ButtonIconGap = 10f;

    /// <summary>A wide rounded button with a label, and an optional icon at its left end.</summary>
    public static Button BigButton(GameObject parent, string name, UiRect rect, string label, Rgba face, string? icon = null, float fontSize = 44f)
    {
        var go = Panel(parent, name, rect, face);
        var button = go.AddComponent<Button>();
        // a darker lip along the bottom edge gives the button some depth
        Panel(go, "Lip", new UiRect { AnchorMin = new(0f, 1f), AnchorMax = new(1f, 1f), OffsetMin = new(10f, -10f), OffsetMax = new(-10f, 0f) },
            face.Lerp(Rgba.Black, 0.35f));
        if (icon is null)
        {
            Label(go, "Label", UiRect.Stretch(), label, fontSize, Rgba.White, outline: true);
            return button;
        }
        float iconRight = ButtonIconLeft + fontSize * 1.2f;
        Icon(go, "Icon", new UiRect { AnchorMin = new(0f, 0.18f), AnchorMax = new(0f, 0.82f), OffsetMin = new(ButtonIconLeft, 0f), OffsetMax = new(iconRight, 0f) },
            icon, Rgba.White);
        // the label stays centred on the button when that keeps it clear of the icon, else it moves right
        // of it, and shrinks rather than run into it
        var text = Label(go, "Label", UiRect.Stretch(), label, fontSize, Rgba.White, outline: true).Require<Text>();
        text.ClearLeft = iconRight + ButtonIconGap;
        text.FitWidth = true;
        return button;
    }

    /// <summary>Fills the parent with a fractional inset on every side.</summary>
    public static UiRect Inset(float fraction) => new()
    {
        AnchorMin = new Vector2(fraction, fraction),
        AnchorMax = new Vector2(1f - fraction, 1f - fraction),
    };

    /// <summary>A full-screen dimmer with a centred card, for menus over the game.</summary>
    public static GameObject Overlay(GameObject parent, string name, float cardWidth, float cardHeight, out GameObject card)
    {
        var overlay = Panel(parent, name, UiRect.Stretch(), Dim, ImageShape.Rectangle);
        // opaque, so the bright buttons of the screen under it do not show through the card's own
        card = Panel(overlay, "Card", At(Middle, 0f, 0f, cardWidth, cardHeight), Card.WithAlpha(255));
        return overlay;
    }
}
