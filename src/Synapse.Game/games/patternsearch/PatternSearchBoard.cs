using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;
using static Synapse.Game.Games.PatternSearch.PatternSearchLayout;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>
/// Puts a generated field on the screen: a box element per look, in rows from the top, and the
/// query card under the grid. Every element carries the board tag, so the field fades as a whole;
/// the layers of a box and of the card are dressed by the same code.
/// </summary>
public static class PatternSearchBoard
{
    public const string ElementTag = "PatternSearchGridElem";
    public const string FieldName = "Field";
    public const string QueryCardName = "QueryCard";
    public const string QueryCaptionName = "QueryCaption";
    public const string QueryCaption = "FIND THIS BOX";
    /// <summary>The layers of a look, bottom to top.</summary>
    public const string LookName = "Look";
    public const string BackgroundName = "Background";
    public const string OutlineName = "Outline";
    public const string FillName = "Fill";
    public const string PatternName = "Pattern";
    /// <summary>The mark that shows the right box once the run has ended on its board.</summary>
    public const string RightMarkName = "RightMark";

    private static readonly BoardKit s_kit = new(ElementTag);

    public static string BoxName(int row, int column) => "Box_" + row + "_" + column;

    /// <summary>
    /// Builds the field under <paramref name="parent"/>, links its boxes into the controller's
    /// matrix and gives the field its keys; returns the field's root element.
    /// </summary>
    public static Element Build(Element parent, PatternField field, GameManager gm)
    {
        var n = field.Size;
        var root = s_kit.Node(parent, FieldName, new Vector2(0, FieldCenterY - BoardArea.Center.Y), Vector2.Zero);
        var side = BoxSide(n);
        var touch = TouchSide(n);
        var keys = root.Add(new FieldKeys { m_gm = gm });
        gm.m_blockMatrix.Clear();
        for (var r = 0; r < n; r++)
        {
            var row = new List<SingleBox>(n);
            for (var c = 0; c < n; c++)
            {
                var e = s_kit.Node(root, BoxName(r, c), BoxCenter(n, r, c), new Vector2(touch, touch));
                var look = BuildLook(e, side);
                AddFocusRing(look, side);
                s_kit.AddMarks(look, CellMark.Wrong, Accent, side * BoxCornerShare);
                AddRightMark(look, side);
                var lookOfBox = field.LookAt(r, c);
                Dress(look, lookOfBox);
                var box = e.Add(new SingleBox { m_gm = gm, m_row = r, m_column = c });
                box.SetCodeRepresentation(lookOfBox.Code);
                row.Add(box);
            }
            gm.m_blockMatrix.Add(row);
            keys.m_boxes.Add(row);
        }

        s_kit.Label(root, QueryCaptionName, QueryCaption, QueryCaptionPosition, QueryCaptionSize, FontSizes.Body, Palette.TextMuted, bold: true);
        var cardLook = QueryLookSide(n);
        var card = s_kit.Node(root, QueryCardName, QueryCardPosition(n), new Vector2(cardLook + 2 * QueryFrame, cardLook + 2 * QueryFrame));
        card.Add(new Image
        {
            Shape = ImageShape.RoundedRectangle, CornerRadius = cardLook * BoxCornerShare + QueryFrame,
            Color = Palette.Surface, Outline = Accent, OutlineWidth = Widgets.LineWeight,
        });
        BuildLook(card, cardLook);
        gm.m_queryObject = card;
        return root;
    }

    /// <summary>
    /// The keyboard's ring (the kit's selected mark, by name): a light stroke just outside the box,
    /// seen against the dark screen, and a dark one on the box's edge, seen on the lightest boxes.
    /// </summary>
    private static void AddFocusRing(Element look, float side)
    {
        var corner = side * BoxCornerShare;
        var ring = Ring(look, BoardKit.SelectedName, side + 2 * FocusRingReach, Palette.TextOnDark, FocusLightStroke, corner + FocusRingReach);
        Ring(ring, "FocusDarkStroke", side, Palette.TextOnLight, FocusDarkStroke, corner).Show();
    }

    /// <summary>The mark of the right box on a board the run ended on: a ring and a check in the success colour.</summary>
    private static void AddRightMark(Element look, float side)
    {
        var mark = Ring(look, RightMarkName, side, Palette.Success, Widgets.LineWeight, side * BoxCornerShare);
        s_kit.Node(mark, "RightCheck", new Vector2(side * 0.32f, -side * 0.32f), new Vector2(side * 0.28f, side * 0.28f))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Check, PictureColor = Palette.Success });
    }

    /// <summary>A hidden rounded ring of <paramref name="side"/>, its stroke drawn inside it.</summary>
    private static Element Ring(Element parent, string name, float side, Rgba color, float width, float corner)
    {
        var ring = s_kit.Node(parent, name, Vector2.Zero, new Vector2(side, side));
        ring.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = corner, Color = new Rgba(0, 0, 0, 0), Outline = color, OutlineWidth = width });
        ring.Hide();
        return ring;
    }

    /// <summary>Dresses the query card with the look of <paramref name="codeRep"/>.</summary>
    public static void SetQueryApperance(Element card, string codeRep) =>
        Dress(card.FindChild(LookName) ?? throw new InvalidOperationException("A query card has a look."), BoxLook.FromCode(codeRep));

    /// <summary>The four layer elements of a look, each the look's size.</summary>
    private static Element BuildLook(Element parent, float side)
    {
        var size = new Vector2(side, side);
        var look = s_kit.Node(parent, LookName, Vector2.Zero, size);
        foreach (var (layer, share) in (ReadOnlySpan<(string, float)>)[(BackgroundName, 1f), (OutlineName, 1f), (FillName, FillShare), (PatternName, PatternShare)])
            s_kit.Node(look, layer, Vector2.Zero, size * share).Add(new Image { Shape = ImageShape.None });
        return look;
    }

    /// <summary>Sets each layer's picture and colour from a look.</summary>
    public static void Dress(Element look, BoxLook l)
    {
        Picture(look, BackgroundName, PatternSearchPictures.Background, m_colors[l.BackgroundColor]);
        Picture(look, OutlineName, PatternSearchPictures.Outlines[l.Shape], m_colors[l.OutlineColor]);
        Picture(look, FillName, PatternSearchPictures.Fills[l.Shape], m_colors[l.FillColor]);
        Picture(look, PatternName, PatternSearchPictures.Patterns[l.PatternImage], m_colors[l.PatternColor]);
    }

    private static void Picture(Element look, string layer, string picture, Rgba color)
    {
        var image = Layer(look, layer);
        image.Picture = picture;
        image.PictureColor = color;
    }

    private static Image Layer(Element look, string layer) =>
        look.FindChild(layer)?.Require<Image>() ?? throw new InvalidOperationException("A look has a layer named " + layer + ".");
}
