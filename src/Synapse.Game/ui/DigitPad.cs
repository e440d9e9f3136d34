using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Ui;

/// <summary>What a move on a board of digits does; each such game's move carries one.</summary>
public enum DigitAction
{
    /// <summary>A tap on a cell that is not selected: it becomes the one selected cell.</summary>
    Select = 0,
    /// <summary>A tap on the selected cell: its digit goes up by one, after the highest back to 1.</summary>
    Cycle = 1,
    /// <summary>A number button or digit key: the digit into the selected cell; 0 (the eraser) empties it.</summary>
    Enter = 2,
    /// <summary>A right click: the cell emptied and selected, so typing goes on there.</summary>
    EraseCell = 3,
    /// <summary>CLEAR: every cell the player filled is emptied.</summary>
    Clear = 4,
    /// <summary>CHECK: the board is judged, and a popup says what is not right yet.</summary>
    Check = 5,
    /// <summary>Shift+digit, or a number button in pencil mode: the digit noted as a candidate in the selected cell, or the note taken away.</summary>
    Pencil = 6,
}

/// <summary>What a digit pad needs of its board: the cells its arrow keys walk, and a way to offer its game's move.</summary>
public interface IDigitBoard
{
    /// <summary>The selected cell as (row, column), or null.</summary>
    (int Row, int Column)? Selected { get; }

    /// <summary>Whether the player may select the cell (given cells may not).</summary>
    bool IsSelectable(int row, int column);

    /// <summary>Offers the game's move: <paramref name="cell"/> (row by row, r · n + c) for a cell's action, <paramref name="digit"/> for an entry.</summary>
    void Offer(DigitAction action, int cell = -1, int digit = 0);
}

/// <summary>
/// Where a digit pad's two rows sit in the element it is built into (y down from its centre, both rows
/// centred on x = 0) and how they look; each game's layout gives its own.
/// </summary>
/// <param name="KeyPitch">From one key's centre to the next.</param>
/// <param name="EraserFirst">The eraser left of 1, or right of the highest digit.</param>
/// <param name="ControlGap">Between CLEAR (left) and CHECK (right).</param>
/// <param name="ControlsX">Where the pair CLEAR and CHECK is centred, so a board can put other controls beside them.</param>
/// <param name="CheckWidth">CHECK's own width where it differs from CLEAR's; 0 for the same. Narrower than
/// <see cref="DigitPad.CheckPictureWidth"/>, CHECK shows its word without its picture.</param>
/// <param name="PencilAt">Where the pencil-mode toggle sits (as large as CLEAR); null: the board takes no pencil marks.</param>
public readonly record struct DigitPadLook(
    float KeysY, float Key, float KeyPitch, bool EraserFirst, string EraserName,
    float ControlsY, Vector2 ControlSize, float ControlGap,
    Rgba Accent, Rgba KeyFill, Rgba DigitColor, float KeyFont, float ControlsX = 0f, float CheckWidth = 0f,
    Vector2? PencilAt = null);

/// <summary>
/// The controls of a board of digits, the same for every such game: a row of number buttons 1 … n with
/// the eraser, a row with CLEAR and CHECK, and the keys (see <see cref="DigitGridKeys"/>). Every press and
/// key is handed to the board as its game's move; the pad itself decides nothing. It lives on the element
/// it was built into, so a copied board has its own.
///
/// Pencil marks are switched on by <see cref="DigitPadLook.PencilAt"/>: the pad then has a PENCIL toggle
/// (its state in words, ON or OFF, besides its fill). While it is on, a number button offers
/// <see cref="DigitAction.Pencil"/> with its digit instead of <see cref="DigitAction.Enter"/>; Shift+digit
/// always does. The eraser still erases. The board shows and keeps the marks; the mode is the pad's own.
/// </summary>
public sealed class DigitPad : Behaviour, IKeyHandler, IDigitGrid
{
    public const string ClearName = "ClearButton";
    public const string CheckName = "CheckButton";
    public const string PencilName = "PencilButton";
    public const string PencilStateName = "PencilButtonState";
    /// <summary>CHECK narrower than this shows its word alone: beside its picture it would not fit.</summary>
    public const float CheckPictureWidth = 240f;

    public static string NumberName(int digit) => "NumberButton" + digit;

    /// <summary>The highest digit.</summary>
    public int m_size;
    public IDigitBoard? m_board;
    public Element? m_clear;
    public Element? m_check;
    /// <summary>The pencil-mode toggle, on a pad with pencil marks.</summary>
    public Element? m_pencil;
    public Text? m_pencilText;
    public Text? m_pencilState;
    /// <summary>Number buttons note pencil marks instead of entering digits.</summary>
    public bool m_pencilMode;
    private Rgba m_pencilOff;
    private Rgba m_pencilOn;
    private Rgba m_pencilOffText;

    protected override bool WantsUpdate => false;

    /// <summary>Builds the pad's buttons into <paramref name="parent"/>, every one carrying the board's tag, and puts the pad on it.</summary>
    public static DigitPad Build(Element parent, BoardKit kit, int size, DigitPadLook look, IDigitBoard board)
    {
        var pad = new DigitPad { m_size = size, m_board = board };
        var keySize = new Vector2(look.Key, look.Key);
        for (var k = 0; k <= size; k++)
        {
            var digit = look.EraserFirst ? k : (k + 1) % (size + 1);
            var eraser = digit == 0;
            var key = Widgets.Button(parent, eraser ? look.EraserName : NumberName(digit), eraser ? "" : digit.ToString(),
                new Vector2((k - size / 2f) * look.KeyPitch, look.KeysY), keySize, look.KeyFill,
                textColor: look.DigitColor, fontSize: look.KeyFont, picture: eraser ? Pictures.Eraser : null);
            // The digit is the closure's own; the pad is the binding's target, so a copy presses its own pad.
            key.Require<Button>().OnClick.Add(pad, p => p.Enter(digit));
            TagTree(key, kit.Tag);
        }

        var checkSize = look.CheckWidth > 0 ? new Vector2(look.CheckWidth, look.ControlSize.Y) : look.ControlSize;
        var clearX = look.ControlsX - (look.ControlGap + checkSize.X) / 2f;
        var checkX = look.ControlsX + (look.ControlSize.X + look.ControlGap) / 2f;
        pad.m_clear = Widgets.Button(parent, ClearName, "CLEAR", new Vector2(clearX, look.ControlsY), look.ControlSize, look.KeyFill, textColor: look.DigitColor);
        pad.m_clear.Require<Button>().OnClick.Add(pad, static p => p.Clear());
        TagTree(pad.m_clear, kit.Tag);
        pad.m_check = Widgets.Button(parent, CheckName, "CHECK", new Vector2(checkX, look.ControlsY), checkSize, look.Accent,
            picture: checkSize.X >= CheckPictureWidth ? Pictures.Check : null);
        pad.m_check.Require<Button>().OnClick.Add(pad, static p => p.Check());
        TagTree(pad.m_check, kit.Tag);

        if (look.PencilAt is { } at) BuildPencil(pad, parent, kit, look, at);

        parent.Add(pad);
        return pad;
    }

    // The toggle's word says its state, so it does not rest on the fill's colour.
    private static void BuildPencil(DigitPad pad, Element parent, BoardKit kit, DigitPadLook look, Vector2 at)
    {
        var size = look.ControlSize;
        pad.m_pencil = Widgets.Node(parent, PencilName, at, size);
        pad.m_pencil.Add(new Image { Color = look.KeyFill, Shape = ImageShape.RoundedRectangle, CornerRadius = Widgets.Radius });
        pad.m_pencil.Add(new Button()).OnClick.Add(pad, static p => p.TogglePencil());
        pad.m_pencilText = Widgets.Label(pad.m_pencil, PencilName + "Text", "PENCIL", new Vector2(0, -size.Y * 0.16f), new Vector2(size.X, size.Y / 2f),
            FontSizes.Small, look.DigitColor, bold: true).Require<Text>();
        pad.m_pencilState = Widgets.Label(pad.m_pencil, PencilStateName, "OFF", new Vector2(0, size.Y * 0.2f), new Vector2(size.X, size.Y / 2f),
            FontSizes.Small, look.DigitColor).Require<Text>();
        TagTree(pad.m_pencil, kit.Tag);
        pad.m_pencilOff = look.KeyFill;
        pad.m_pencilOn = look.Accent;
        pad.m_pencilOffText = look.DigitColor;
    }

    /// <summary>PENCIL: number buttons note pencil marks, or enter digits again.</summary>
    public void TogglePencil()
    {
        if (m_pencil is null) return;
        m_pencilMode = !m_pencilMode;
        if (m_pencil.Get<Image>() is { } image) image.Color = m_pencilMode ? m_pencilOn : m_pencilOff;
        var textColor = m_pencilMode ? Palette.TextOnLight : m_pencilOffText;
        if (m_pencilText is not null) m_pencilText.Color = textColor;
        if (m_pencilState is null) return;
        m_pencilState.Color = textColor;
        m_pencilState.Value = m_pencilMode ? "ON" : "OFF";
    }

    /// <summary>A number button: its digit (a pencil mark in pencil mode), 0 for the eraser.</summary>
    public void Enter(int digit) => m_board?.Offer(m_pencilMode && digit > 0 ? DigitAction.Pencil : DigitAction.Enter, digit: digit);

    public void Clear() => m_board?.Offer(DigitAction.Clear);

    public void Check() => m_board?.Offer(DigitAction.Check);

    public bool OnKey(Key key) => m_board is not null && DigitGridKeys.Handle(this, key);

    int IDigitGrid.Size => m_size;
    (int Row, int Column)? IDigitGrid.Selected => m_board?.Selected;
    bool IDigitGrid.IsSelectable(int row, int column) => m_board?.IsSelectable(row, column) == true;
    void IDigitGrid.Select(int row, int column) => m_board?.Offer(DigitAction.Select, row * m_size + column);
    void IDigitGrid.Check() => Check();

    bool IDigitGrid.Pencil(int digit)
    {
        if (m_pencil is null || m_board is null || digit > m_size) return false;
        m_board.Offer(DigitAction.Pencil, digit: digit);
        return true;
    }

    bool IDigitGrid.Enter(int digit)
    {
        if (digit > m_size) return false;
        Enter(digit);
        return true;
    }

    /// <summary>Tags an element built by the shared widgets and everything in it.</summary>
    public static void TagTree(Element e, string tag)
    {
        if (!e.HasTag(tag)) e.Tag(tag);
        foreach (var child in e.Children) TagTree(child, tag);
    }

    protected override void OnCopied(CloneMap map)
    {
        m_board = map.Map(m_board);
        m_clear = map.Map(m_clear);
        m_check = map.Map(m_check);
        m_pencil = map.Map(m_pencil);
        m_pencilText = map.Map(m_pencilText);
        m_pencilState = map.Map(m_pencilState);
    }
}

/// <summary>
/// The two popups of a check that finds the board not right yet: not every cell filled, or full and
/// breaking a rule. Each is a short card with a cross, so it reads without its colour; one shows at a
/// time (a new one replaces it) and leaves by itself.
/// </summary>
public sealed class CheckPopups
{
    public const string FillAllName = "FillAllPopup";
    public static readonly Vector2 Size = new(760f, 190f);

    private readonly bool m_queued;
    private Element? m_shown;

    /// <param name="position">Where the popups sit on the canvas, from its centre.</param>
    /// <param name="queued">Whether a popup waits behind a card already up (see <see cref="CardQueue"/>) or shows at once.</param>
    /// <param name="expiry">Makes what removes a shown popup by itself; one for each template.</param>
    public CheckPopups(string incorrectName, string incorrectHint, Vector2 position, bool queued, Func<Component> expiry)
    {
        m_queued = queued;
        Incorrect = Popup(incorrectName, "NOT SOLVED YET", incorrectHint, position, expiry());
        FillAll = Popup(FillAllName, "FILL EVERY CELL", "Then check the board.", position, expiry());
    }

    /// <summary>The template shown when the board is full and breaks a rule.</summary>
    public Element Incorrect { get; }
    /// <summary>The template shown when a cell is still empty.</summary>
    public Element FillAll { get; }

    /// <summary>Places a copy of the popup for a board that is full (<paramref name="isFull"/>) or not, replacing the one on screen.</summary>
    public void Show(Runtime world, Element canvas, bool isFull)
    {
        if (m_shown is { IsDestroyed: false }) m_shown.Destroy();
        m_shown = (isFull ? Incorrect : FillAll).Instantiate(canvas);
        if (m_queued) CardQueue.Post(world, m_shown);
        else m_shown.Show();
    }

    private static Element Popup(string name, string title, string hint, Vector2 position, Component expiry)
    {
        var popup = new Element(name) { Size = Size, Position = position };
        popup.Add(new Image { Color = Palette.Error, Shape = ImageShape.RoundedRectangle, CornerRadius = 40 });
        Widgets.Node(popup, name + "Cross", new Vector2(-Size.X / 2f + 80f, 0f), new Vector2(72, 72))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.TextOnLight });
        Widgets.Label(popup, name + "Title", title, new Vector2(40f, -30f), new Vector2(600, 70), FontSizes.Heading, Palette.TextOnLight, bold: true);
        Widgets.Label(popup, name + "Hint", hint, new Vector2(40f, 40f), new Vector2(600, 50), FontSizes.Small, Palette.TextOnLight);
        popup.Add(expiry);
        return popup;
    }
}
