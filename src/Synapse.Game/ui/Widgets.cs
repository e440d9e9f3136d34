using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Ui;

/// <summary>
/// Small builders for the elements every screen uses (cards, labels, buttons, modal popups), so
/// screens read as layout and look alike. Positions are canvas-style: the centre of the new element
/// relative to its parent's centre.
/// </summary>
public static class Widgets
{
    public const float LineWeight = 8f;
    public const float Radius = 20f;

    /// <summary>Marks the control that closes or cancels a card or panel (its "Cancel", its cross), which the back key presses.</summary>
    public const string CloseControlTag = "CloseControl";

    /// <summary>Converts a point given from the canvas's top-left corner into a position under the screen root.</summary>
    public static Vector2 FromTopLeft(float x, float y) => new(x - Runtime.ReferenceCanvas.X / 2f, y - Runtime.ReferenceCanvas.Y / 2f);

    public static Element Node(Element parent, string name, Vector2 position, Vector2 size)
    {
        var e = parent.AddChild(name);
        e.Position = position;
        e.Size = size;
        return e;
    }

    /// <summary>A surface card: rounded, with a lighter outline.</summary>
    public static Element Card(Element parent, string name, Vector2 position, Vector2 size, Rgba? color = null)
    {
        var e = Node(parent, name, position, size);
        e.Add(new Image
        {
            Color = color ?? Palette.Surface,
            Shape = ImageShape.RoundedRectangle,
            CornerRadius = 24f,
            Outline = Palette.SurfaceOutline,
            OutlineWidth = 2f,
        });
        return e;
    }

    public static Element Label(Element parent, string name, string value, Vector2 position, Vector2 size,
        float fontSize = FontSizes.Body, Rgba? color = null, bool bold = false, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var e = Node(parent, name, position, size);
        e.Add(new Text { Value = value, FontSize = fontSize, Color = color ?? Palette.TextOnDark, Bold = bold, Align = align, Wrap = wrap });
        return e;
    }

    /// <summary>A rounded button with a centred caption (and an optional picture left of it).</summary>
    public static Element Button(Element parent, string name, string caption, Vector2 position, Vector2 size,
        Rgba fill, Action? onClick = null, Rgba? textColor = null, float fontSize = FontSizes.Body, string? picture = null)
    {
        var e = Node(parent, name, position, size);
        e.Add(new Image { Color = fill, Shape = ImageShape.RoundedRectangle, CornerRadius = Radius });
        var button = e.Add(new Button());
        if (onClick is not null) button.OnClick.Add(onClick);
        if (picture is not null)
        {
            var iconSize = MathF.Min(size.Y * 0.55f, 72f);
            var icon = Node(e, name + "Icon", new Vector2(caption.Length == 0 ? 0 : -size.X / 2f + iconSize, 0), new Vector2(iconSize, iconSize));
            icon.Add(new Image { Shape = ImageShape.None, Picture = picture, PictureColor = textColor ?? Palette.TextOnLight });
        }
        if (caption.Length > 0)
            Label(e, name + "Text", caption, picture is null ? Vector2.Zero : new Vector2(size.Y * 0.3f, 0), size,
                fontSize, textColor ?? Palette.TextOnLight, bold: true);
        return e;
    }

    /// <summary>A modal popup: a full-canvas dim that takes every tap, with a centred card on it. Returns the dim; the card is its child "Card".</summary>
    public static Element Modal(Element parent, string name, Vector2 cardSize)
    {
        var dim = Node(parent, name, Vector2.Zero, Runtime.ReferenceCanvas);
        // A card: while it is shown, cards posted to the queue wait their turn.
        dim.Tag(CardQueue.CardTag);
        dim.Add(new Image { Color = Palette.Dim, BlocksTaps = true });
        Card(dim, "Card", Vector2.Zero, cardSize);
        return dim;
    }
}
