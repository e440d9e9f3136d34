using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Ui;

/// <summary>
/// Where the cells of a board go inside its area: a uniform pitch that fits the columns and rows
/// (and the bands a game reserves for clues beside them), capped at a largest cell. Positions are
/// relative to the centre of the cell block, y down; index 0 is the left column and the top row.
/// </summary>
public readonly record struct CellGeometry(int Columns, int Rows, float Cell, float Gap)
{
    /// <summary>The design's touch size: no cell a player taps is smaller.</summary>
    public const float TouchSize = 120f;

    public float Pitch => Cell + Gap;
    public Vector2 BlockSize => new(Columns * Cell + (Columns - 1) * Gap, Rows * Cell + (Rows - 1) * Gap);
    public bool MeetsTouchSize => Cell >= TouchSize;

    /// <summary>The largest cells (up to <paramref name="maxCell"/>) that fit <paramref name="space"/>, with gaps of <paramref name="gapShare"/> of a cell.</summary>
    public static CellGeometry Fit(Vector2 space, int columns, int rows, float maxCell, float gapShare = 0.08f)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "A board has at least one row and one column.");
        var byWidth = space.X / (columns + (columns - 1) * gapShare);
        var byHeight = space.Y / (rows + (rows - 1) * gapShare);
        var cell = MathF.Floor(MathF.Min(maxCell, MathF.Min(byWidth, byHeight)));
        return new CellGeometry(columns, rows, cell, MathF.Round(cell * gapShare));
    }

    public Vector2 Center(int column, int row) =>
        new(-BlockSize.X / 2f + Cell / 2f + column * Pitch, -BlockSize.Y / 2f + Cell / 2f + row * Pitch);
}

/// <summary>The states a board element can show. Each pairs its colour with a second cue, so none is told by hue alone.</summary>
[Flags]
public enum CellMark
{
    None = 0,
    /// <summary>A thick accent ring around the cell.</summary>
    Selected = 1,
    /// <summary>A red outline and a cross in the corner.</summary>
    Wrong = 2,
    /// <summary>A check in the corner.</summary>
    Met = 4,
    /// <summary>A lock in the corner, the cell dimmed.</summary>
    Locked = 8,
    /// <summary>A small bar under the content: the board gave this, the player cannot change it.</summary>
    Given = 16,
}

/// <summary>
/// Builds a board's elements so that every one carries the board's tag (the fader and the run find and
/// fade the board as a whole by it) and offers the state marks of <see cref="CellMark"/>.
/// </summary>
public sealed class BoardKit(string tag)
{
    public const string SelectedName = "SelectedRing";
    public const string WrongName = "WrongMark";
    public const string MetName = "MetMark";
    public const string LockedName = "LockedMark";
    public const string GivenName = "GivenMark";

    public string Tag { get; } = tag;

    /// <summary>The board's surface card (the template's root, unparented until placed).</summary>
    public Element Card(string name, Vector2 size, float corner = 24f)
    {
        var board = new Element(name) { Size = size };
        board.Tag(Tag);
        board.Add(new Image
        {
            Shape = ImageShape.RoundedRectangle, CornerRadius = corner, Color = Palette.Surface,
            Outline = Palette.SurfaceOutline, OutlineWidth = 2f,
        });
        return board;
    }

    public Element Node(Element parent, string name, Vector2 position, Vector2 size) =>
        Widgets.Node(parent, name, position, size).Tag(Tag);

    public Element Label(Element parent, string name, string value, Vector2 position, Vector2 size,
        float fontSize = FontSizes.Body, Rgba? color = null, bool bold = false, TextAlign align = TextAlign.Center) =>
        Widgets.Label(parent, name, value, position, size, fontSize, color, bold, align).Tag(Tag);

    /// <summary>A rounded cell with the marks of <paramref name="marks"/> ready (hidden) on it.</summary>
    public Element Cell(Element parent, string name, Vector2 position, float side, Rgba fill, Rgba outline, CellMark marks, Rgba accent, float corner = 18f)
    {
        var cell = Node(parent, name, position, new Vector2(side, side));
        cell.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = corner, Color = fill, Outline = outline, OutlineWidth = 2f });
        AddMarks(cell, marks, accent, corner);
        return cell;
    }

    /// <summary>Adds the hidden marks of <paramref name="marks"/> to an element of the board.</summary>
    public void AddMarks(Element e, CellMark marks, Rgba accent, float corner = 18f)
    {
        var side = MathF.Min(e.Size.X, e.Size.Y);
        var corner4 = new Vector2(e.Size.X / 2f - side * 0.18f, -e.Size.Y / 2f + side * 0.18f);
        var badge = new Vector2(side * 0.28f, side * 0.28f);
        if (marks.HasFlag(CellMark.Selected))
            Ring(e, SelectedName, accent, Widgets.LineWeight, corner);
        if (marks.HasFlag(CellMark.Wrong))
        {
            var wrong = Ring(e, WrongName, Palette.Error, Widgets.LineWeight, corner);
            Node(wrong, "WrongCross", corner4, badge)
                .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.Error });
        }
        if (marks.HasFlag(CellMark.Met))
            Hidden(Node(e, MetName, corner4, badge)).Add(new Image { Shape = ImageShape.None, Picture = Pictures.Check, PictureColor = Palette.Success });
        if (marks.HasFlag(CellMark.Locked))
        {
            var locked = Hidden(Node(e, LockedName, Vector2.Zero, e.Size));
            locked.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = corner, Color = Palette.Dim });
            Node(locked, "LockedIcon", corner4, badge).Add(new Image { Shape = ImageShape.None, Picture = Pictures.Lock, PictureColor = Palette.TextMuted });
        }
        if (marks.HasFlag(CellMark.Given))
            Hidden(Node(e, GivenName, new Vector2(0, e.Size.Y * 0.32f), new Vector2(side * 0.4f, MathF.Max(6f, side * 0.05f))))
                .Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 4f, Color = Palette.TextMuted });
    }

    /// <summary>
    /// A met mark of its own, hidden, at <paramref name="position"/> in <paramref name="parent"/>: a check
    /// beside a clue rather than in a cell's corner. Shown with the success colour, it says "met" by
    /// shape as well as by hue.
    /// </summary>
    public Element MetMark(Element parent, Vector2 position, float side, Rgba? color = null) =>
        Hidden(Node(parent, MetName, position, new Vector2(side, side)))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Check, PictureColor = color ?? Palette.Success })
            .Owner;

    /// <summary>Shows or hides one mark on a board element (marks it was not built with are ignored).</summary>
    public static void Set(Element e, CellMark mark, bool on)
    {
        var child = e.FindChild(NameOf(mark));
        if (child is not null && child.ActiveSelf != on) child.SetActive(on);
    }

    public static bool IsSet(Element e, CellMark mark) => e.FindChild(NameOf(mark))?.ActiveSelf == true;

    private static string NameOf(CellMark mark) => mark switch
    {
        CellMark.Selected => SelectedName,
        CellMark.Wrong => WrongName,
        CellMark.Met => MetName,
        CellMark.Locked => LockedName,
        CellMark.Given => GivenName,
        _ => throw new ArgumentException("One mark at a time.", nameof(mark)),
    };

    private Element Ring(Element e, string name, Rgba color, float width, float corner)
    {
        var ring = Hidden(Node(e, name, Vector2.Zero, e.Size));
        ring.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = corner, Color = new Rgba(0, 0, 0, 0), Outline = color, OutlineWidth = width });
        return ring;
    }

    private static Element Hidden(Element e)
    {
        e.Hide();
        return e;
    }
}
