using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;
using static Synapse.Game.Games.PatternSearch.PatternSearchLayout;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>
/// Puts a generated field on the screen: a box element per look, in rows from the top, and the
/// query card under the grid. Every element carries the board tag, so the field fades as a whole;
/// a box and the card show their look by the same code.
/// </summary>
public static class PatternSearchBoard
{
    public const string ElementTag = "PatternSearchGridElem";
    public const string FieldName = "Field";
    public const string QueryCardName = "QueryCard";
    public const string QueryCaptionName = "QueryCaption";
    public const string QueryCaption = "FIND THIS BOX";
    /// <summary>The picture of a box's look (and of the card's).</summary>
    public const string LookName = "Look";

    private static readonly BoardKit s_kit = new(ElementTag);

    public static string BoxName(int row, int column) => "Box_" + row + "_" + column;

    /// <summary>
    /// Builds the field under <paramref name="parent"/> and links its boxes into the controller's
    /// matrix; returns the field's root element.
    /// </summary>
    public static Element Build(Element parent, PatternField field, GameManager gm)
    {
        var n = field.Size;
        var root = s_kit.Node(parent, FieldName, new Vector2(0, FieldCenterY - BoardArea.Center.Y), Vector2.Zero);
        var side = BoxSide(n);
        var touch = TouchSide(n);
        gm.m_blockMatrix.Clear();
        for (var r = 0; r < n; r++)
        {
            var row = new List<SingleBox>(n);
            for (var c = 0; c < n; c++)
            {
                var e = s_kit.Node(root, BoxName(r, c), BoxCenter(n, r, c), new Vector2(touch, touch));
                var look = BuildLook(e, side);
                s_kit.AddMarks(look, CellMark.Selected | CellMark.Wrong, Accent, side * BoxCornerShare);
                var lookOfBox = field.LookAt(r, c);
                Dress(look, lookOfBox);
                var box = e.Add(new SingleBox { m_gm = gm, m_row = r, m_column = c });
                box.SetCodeRepresentation(lookOfBox.Code);
                row.Add(box);
            }
            gm.m_blockMatrix.Add(row);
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

    /// <summary>Dresses the query card with the look of <paramref name="codeRep"/>.</summary>
    public static void SetQueryApperance(Element card, string codeRep) =>
        Dress(card.FindChild(LookName) ?? throw new InvalidOperationException("A query card has a look."), BoxLook.FromCode(codeRep));

    /// <summary>The look element: one picture, dressed by <see cref="Dress"/>.</summary>
    private static Element BuildLook(Element parent, float side)
    {
        var look = s_kit.Node(parent, LookName, Vector2.Zero, new Vector2(side, side));
        look.Add(new Image { Shape = ImageShape.None, PictureColor = Rgba.White });
        return look;
    }

    /// <summary>Shows a look: its picture carries all four layers in their colours.</summary>
    public static void Dress(Element look, BoxLook l) => look.Require<Image>().Picture = PatternSearchPictures.LookOf(l);
}
