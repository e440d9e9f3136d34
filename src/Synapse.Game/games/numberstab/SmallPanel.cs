using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>
/// One panel on the screen: shows a <see cref="Panel"/> of the rules, glides between the tray and the
/// cells, turns a quarter turn on screen, and shows its four edge highlights. The body (face and
/// numbers) turns; the highlights and the selection ring are siblings of the body, so they stay put.
/// A turn's numbers are rewritten upright once the body has turned, and the body is set straight again.
/// A drag takes the panel to where it is dropped (<see cref="PanelBoard.BeginDrag"/>).
/// </summary>
public sealed class SmallPanel : Behaviour, ITapHandler, ISecondaryTapHandler, IDragHandler
{
    public const string SelectedFlag = "isSelected";
    public const string BodyName = "Body";
    public const string SelectedRingName = "SelectedRing";
    public const string FrozenMarkName = "FrozenMark";
    public static string CornerName(int corner) => "Corner" + corner;
    public static string BorderName(PanelBorders border) => "Border" + border;
    /// <summary>The badge inside an edge highlight: a check on an agreeing edge, a cross on one that does not.</summary>
    public const string MatchBadgeName = BoardKit.MetName;
    public const string MismatchBadgeName = "MismatchBadge";

    /// <summary>The corner labels, in corner order.</summary>
    public Text[] m_texts = new Text[Panel.Corners];
    /// <summary>The panel's face: its colour shows selection and freezing.</summary>
    public Image? m_button;
    /// <summary>The edge highlights, indexed by <see cref="PanelBorders"/>.</summary>
    public Element[] m_borders = new Element[Panel.Corners];
    public Element? m_body;
    public Element? m_selectedRing;
    public Element? m_frozenMark;
    /// <summary>Index of this panel on its board (the cell it was made for).</summary>
    public int m_index;

    public Rgba m_panelSelectedColor = NumbersTabLayout.PanelSelectedColor;
    public Rgba m_panelNormalColor = NumbersTabLayout.PanelNormalColor;
    public Rgba m_freezedTextColor = NumbersTabLayout.FreezedTextColor;
    public Rgba m_numberColor = NumbersTabLayout.NumberColor;

    public bool m_shouldMove;
    public Vector2 m_targetPos;
    public float m_speed = PanelGlide.m_speed;

    public PanelBoard? m_board;
    public Panel? m_panel;

    /// <summary>Seconds into the quarter turn on screen, or below 0 when the body stands still.</summary>
    private float m_turnTime = -1f;
    /// <summary>-1 for a clockwise turn on screen, 1 for one taken back.</summary>
    private float m_turnSign = -1f;

    public Panel Model => m_panel ?? throw new InvalidOperationException("The panel is bound when its board is set up.");
    public bool m_isSelected => m_panel?.m_isSelected == true;
    public bool IsTurning => m_turnTime >= 0f;

    protected override bool WantsUpdate => m_shouldMove || m_turnTime >= 0f;

    public void Bind(Panel panel)
    {
        m_panel = panel;
        WriteTexts();
        if (panel.m_isFirstOnBoard) FreezePanel();
        else ShowSelection();
    }

    public void OnTap() => m_board?.OnPanelTap(this);

    /// <summary>A right click turns this panel: it is picked up first when it was not the selected one.</summary>
    public void OnSecondaryTap() => m_board?.OnPanelSecondaryTap(this);

    public bool OnDragBegin(Vector2 from, Vector2 at) => m_board?.BeginDrag(this, from, at) == true;

    public void OnDragMove(Vector2 at) => m_board?.DragTo(this, at);

    public void OnDragEnd(Vector2 at) => m_board?.Drop(this, at);

    // ----- looks -------------------------------------------------------------------------------

    /// <summary>The selected panel: its tint, the accent ring and a small lift, so selection never rests on the tint alone.</summary>
    public void ShowSelection()
    {
        if (m_panel is { m_isFirstOnBoard: true }) return;
        var selected = m_isSelected;
        if (m_button is not null) m_button.Color = selected ? m_panelSelectedColor : m_panelNormalColor;
        m_selectedRing?.SetActive(selected);
        Owner.Get<Animator>()?.SetBool(SelectedFlag, selected);
    }

    /// <summary>A frozen start panel: the dark, half-clear face, light numbers and a lock.</summary>
    public void FreezePanel()
    {
        if (m_button is not null) m_button.Color = NumbersTabLayout.FreezedPanelColor;
        foreach (var text in m_texts) text.Color = m_freezedTextColor;
        m_frozenMark?.Show();
        m_selectedRing?.Hide();
    }

    /// <summary>The corner numbers as the rules read them, upright.</summary>
    public void WriteTexts()
    {
        var values = Model.m_textValues;
        for (var k = 0; k < Panel.Corners; k++)
        {
            var value = Digits[values[k]];
            if (!ReferenceEquals(m_texts[k].Value, value)) m_texts[k].Value = value;
        }
    }

    // Corner numbers are 1 to 4; texts made once, so a turn builds no strings.
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public void DisplayPanelBorders(bool shouldBeDisplayed)
    {
        if (shouldBeDisplayed) return;
        foreach (var border in m_borders) border.Hide();
    }

    /// <summary>Shows an edge highlight as agreeing (green, a check) or not (red, a cross), or hides it.</summary>
    public void ShowBorder(PanelBorders border, EdgeMark mark)
    {
        var e = m_borders[(int)border];
        if (mark == EdgeMark.Hidden)
        {
            e.Hide();
            return;
        }
        var match = mark == EdgeMark.Match;
        e.Require<Image>().Color = match ? NumbersTabLayout.EdgeMatchColor : NumbersTabLayout.EdgeMismatchColor;
        e.FindChild(MatchBadgeName)?.SetActive(match);
        e.FindChild(MismatchBadgeName)?.SetActive(!match);
        e.Show();
    }

    public EdgeMark ShownBorder(PanelBorders border)
    {
        var e = m_borders[(int)border];
        if (!e.ActiveSelf) return EdgeMark.Hidden;
        return e.FindChild(MatchBadgeName)?.ActiveSelf == true ? EdgeMark.Match : EdgeMark.Mismatch;
    }

    // ----- motion ------------------------------------------------------------------------------

    /// <summary>Starts the glide to a point of the board card; the first step runs at once when asked.</summary>
    public void GlideTo(Vector2 target, bool stepNow = false)
    {
        m_targetPos = target;
        m_shouldMove = true;
        if (stepNow) MovePanel(World.DeltaTime);
    }

    /// <summary>One frame of the glide; it lands exactly on the target.</summary>
    public void MovePanel(float deltaTime)
    {
        var (position, arrived) = PanelGlide.Step(Owner.Position, m_targetPos, deltaTime, m_speed);
        Owner.Position = position;
        if (arrived) m_shouldMove = false;
    }

    /// <summary>The turn on screen: the body turns a quarter (clockwise unless taken back), then shows the new numbers upright.</summary>
    public void StartTurn(bool clockwise = true)
    {
        // A turn during a turn: the first one ends at once.
        if (IsTurning) EndTurn();
        m_turnTime = 0f;
        m_turnSign = clockwise ? -1f : 1f;
    }

    private void EndTurn()
    {
        m_turnTime = -1f;
        if (m_body is not null) m_body.Rotation = 0f;
        WriteTexts();
    }

    protected override void Update(float deltaTime)
    {
        if (m_shouldMove) MovePanel(deltaTime);
        if (m_turnTime < 0f) return;
        m_turnTime += deltaTime;
        if (m_turnTime >= NumbersTabLayout.TurnSeconds)
        {
            EndTurn();
            return;
        }
        var t = m_turnTime / NumbersTabLayout.TurnSeconds;
        // Clockwise on screen is negative rotation; eased out.
        if (m_body is not null) m_body.Rotation = m_turnSign * 90f * (1f - (1f - t) * (1f - t));
    }

    protected override void OnDisable()
    {
        if (IsTurning) EndTurn();
    }

    protected override void OnCopied(CloneMap map)
    {
        m_texts = map.MapArray(m_texts);
        m_button = map.Map(m_button);
        m_borders = map.MapArray(m_borders);
        m_body = map.Map(m_body);
        m_selectedRing = map.Map(m_selectedRing);
        m_frozenMark = map.Map(m_frozenMark);
        m_board = map.Map(m_board);
        m_panel = null;
        m_turnTime = -1f;
        m_shouldMove = false;
    }
}

/// <summary>One cell of the board: a tap moves the selected panel onto it when it is free.</summary>
public sealed class EmptyBox : Behaviour, ITapHandler, ISecondaryTapHandler
{
    public int m_index;
    public PanelBoard? m_board;

    protected override bool WantsUpdate => false;

    public void OnTap() => m_board?.OnCellTap(m_index);

    public void OnSecondaryTap() => m_board?.TurnSelected();

    protected override void OnCopied(CloneMap map) => m_board = map.Map(m_board);
}

/// <summary>The tray: a tap sends the selected panel back to its home place, a moment later.</summary>
public sealed class EmptySpace : Behaviour, ITapHandler, ISecondaryTapHandler
{
    public PanelBoard? m_board;

    protected override bool WantsUpdate => false;

    public void OnTap() => m_board?.OnTrayTap();

    public void OnSecondaryTap() => m_board?.TurnSelected();

    protected override void OnCopied(CloneMap map) => m_board = map.Map(m_board);
}
