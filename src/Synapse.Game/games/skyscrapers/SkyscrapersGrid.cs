using Synapse.Engine;
using Synapse.Game.Ui;
using Synapse.Game.Run;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// One Skyscrapers board on the screen: binds a <see cref="SkyscrapersBoard"/> to its cells, clue
/// labels and buttons, and takes the keyboard while it is shown. Lives on the board element of a
/// template; every copy makes its own board when it is placed.
/// </summary>
public sealed class SkyscrapersGrid : Behaviour, IKeyHandler, IDigitGrid
{
    /// <summary>Every element of a board carries this tag, so the board can be found and faded as a whole.</summary>
    public const string ElementTag = "SkyscrapersGridElem";

    /// <summary>Name of the mark beside a clue label that shows, besides the colour, that the clue is met.</summary>
    public const string MetMarkName = "Check";

    private static readonly string[] s_digits = ["", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public List<Text> m_topTexts = new();
    public List<Text> m_bottomTexts = new();
    public List<Text> m_rightTexts = new();
    public List<Text> m_leftTexts = new();
    public bool m_isTutorialGrid;
    public int m_gridLevelValue;
    public int m_maxLevel;
    public int m_size = 3;
    /// <summary>Row by row: cell (r, c) is entry r · n + c.</summary>
    public List<SkyscrapersField> m_fieldMatrix = new();
    /// <summary>The digit buttons 1 … n, then the eraser.</summary>
    public List<SkyscrapersNumberButton> m_numberButtons = new();
    public Rgba m_clueColor = new(108, 217, 255);
    public Rgba m_metClueColor = new(84, 214, 140);
    public SkyscrapersField? m_selectedBlock;
    public GridTree? m_gridTree;
    public Skyscrapers? m_skyscrapers;
    public Run.Timer? m_timer;
    public int m_timeReward;
    public int m_pointsReward;
    /// <summary>The hidden solution, row 0 first.</summary>
    public IReadOnlyList<string> m_currentGrid = [];

    private SkyscrapersBoard? m_board;

    public SkyscrapersBoard Board => m_board ?? throw new InvalidOperationException("The board is made when its copy is placed.");

    protected override void Awake()
    {
        m_skyscrapers = World.ScreenRoot.GetInChildren<Skyscrapers>()
            ?? throw new InvalidOperationException("A Skyscrapers board needs the Skyscrapers controller on its screen.");
        m_timer = m_skyscrapers.m_timer;
        // Draw order: the generator's thinning, the pick and its row shuffle, then the hints.
        PickGrid();
        m_board = new SkyscrapersBoard(m_currentGrid);
        PrintCalculatedNumbers();
        if (!m_isTutorialGrid)
        {
            var reward = SkyscrapersLevels.RewardFor(m_skyscrapers.m_level);
            PrintHints(reward.Hints);
            m_timeReward = reward.TimeReward;
            m_pointsReward = reward.Points;
        }
        Refresh();
    }

    protected override bool WantsUpdate => false;

    /// <summary>The tutorial's fixed square; otherwise a fresh square of this size with its rows shuffled.</summary>
    public void PickGrid()
    {
        if (m_isTutorialGrid)
        {
            m_currentGrid = SkyscrapersTutorial.Solution;
            return;
        }
        m_gridTree = new GridTree(m_size, World.Random);
        m_currentGrid = GridTree.PickSquare(World.Random);
    }

    public void PrintCalculatedNumbers()
    {
        for (var i = 0; i < m_size; i++)
        {
            m_topTexts[i].Value = s_digits[Board.m_topNumbers[i]];
            m_rightTexts[i].Value = s_digits[Board.m_rightNumbers[i]];
            m_bottomTexts[i].Value = s_digits[Board.m_bottomNumbers[i]];
            m_leftTexts[i].Value = s_digits[Board.m_leftNumbers[i]];
        }
    }

    public void PrintHints(int hintNumber)
    {
        Board.PrintHints(hintNumber, World.Random);
        foreach (var field in m_fieldMatrix) field.m_isHint = Board.IsHint(field.m_index);
    }

    // ----- moves (the cells and buttons check input and the tutorial first) -------------------

    /// <summary>Makes <paramref name="field"/> the one selected cell.</summary>
    public void Select(SkyscrapersField field)
    {
        UnselectFields();
        field.m_isSelected = true;
        field.SetImage(true);
        m_selectedBlock = field;
        Refresh();
    }

    /// <summary>Deselects every cell and shows each unselected.</summary>
    public void UnselectFields()
    {
        foreach (var field in m_fieldMatrix)
        {
            field.m_isSelected = false;
            field.SetImage(false);
        }
        m_selectedBlock = null;
        Refresh();
    }

    /// <summary>The selected cell tapped again: empty and n become 1, anything else one more.</summary>
    public void Cycle(SkyscrapersField field)
    {
        if (Board.Cycle(field.m_index)) Refresh();
    }

    /// <summary>Writes a digit (0 empties) into a cell that is not given.</summary>
    public void Enter(SkyscrapersField field, int value)
    {
        if (Board.SetValue(field.m_index, value)) Refresh();
    }

    /// <summary>The check button (true) or an entry (false). Only the button reports a board that is not right yet.</summary>
    public void CheckButtonClicked(bool buttonClicked)
    {
        var c = m_skyscrapers!;
        if (buttonClicked)
        {
            // A solved board takes no more presses: a second check in the fade must not pay it twice.
            if (!c.AcceptsBoardInput) return;
            if (m_isTutorialGrid && !c.AcceptTutorialInput(TutorialInput.Check)) return;
        }
        CheckBoard(buttonClicked);
        if (buttonClicked) c.ButtonClickAudio();
    }

    /// <summary>Empties every cell the player filled.</summary>
    public void ClearButtonClicked()
    {
        var c = m_skyscrapers!;
        if (!c.AcceptsBoardInput) return;
        if (m_isTutorialGrid && !c.AcceptTutorialInput(TutorialInput.Clear)) return;
        if (Board.Clear()) Refresh();
        c.ButtonClickAudio();
    }

    /// <summary>
    /// A full board that is the stored square, or any other filling that keeps every rule, is won
    /// (late boards often have several). Both win the same way, through the run's one solved-board step.
    /// </summary>
    public void CheckBoard(bool buttonClicked)
    {
        var c = m_skyscrapers!;
        if (!Board.IsBoardFull())
        {
            if (buttonClicked) c.FilledIncorrectly(false);
            return;
        }
        if (Board.IsSolved())
        {
            if (m_isTutorialGrid)
            {
                if (c.m_currentTutorialStep == SkyscrapersTutorial.CheckStep) c.NextTutorialStep(false);
                return;
            }
            c.BoardSolved(m_pointsReward, m_timeReward);
            return;
        }
        if (buttonClicked) c.FilledIncorrectly(true);
    }

    /// <summary>Fills the cells the tutorial shows at the start of <paramref name="step"/>.</summary>
    public void FillByTutorial(int step)
    {
        if (!SkyscrapersTutorial.Fills.TryGetValue(step, out var fill)) return;
        for (var k = 0; k < fill.Cells.Length; k++)
        {
            Board.SetValue(fill.Cells[k], fill.Values[k]);
            if (fill.ShowSelected) m_fieldMatrix[fill.Cells[k]].SetImage(true);
        }
        Refresh();
    }

    // ----- keyboard ----------------------------------------------------------------------

    /// <summary>The shared digit-grid keys (see <see cref="DigitGridKeys"/>).</summary>
    public bool OnKey(Key key) => m_skyscrapers is not null && m_board is not null && DigitGridKeys.Handle(this, key);

    int IDigitGrid.Size => m_size;
    (int Row, int Column)? IDigitGrid.Selected => m_selectedBlock is { } f ? (f.m_index / m_size, f.m_index % m_size) : null;
    bool IDigitGrid.IsSelectable(int row, int column) => !m_fieldMatrix[row * m_size + column].m_isHint;
    void IDigitGrid.Select(int row, int column) => m_fieldMatrix[row * m_size + column].OnTap();
    void IDigitGrid.Check() => CheckButtonClicked(true);

    /// <summary>A key does what the button with that label does, tutorial rules included.</summary>
    bool IDigitGrid.Enter(int digit)
    {
        var label = s_digits[digit];
        foreach (var button in m_numberButtons)
        {
            if (button.m_number != label) continue;
            button.Press();
            return true;
        }
        return false;
    }

    // ----- what the player sees ------------------------------------------------------------

    /// <summary>Shows every cell (digit, given, selected, repeated) and every clue (met or not).</summary>
    public void Refresh()
    {
        if (m_board is null) return;
        foreach (var field in m_fieldMatrix)
        {
            var value = m_board.ValueAt(field.m_index);
            field.m_value = value;
            field.Show(s_digits[value], m_board.IsRepeated(field.m_index));
        }
        for (var i = 0; i < m_size; i++)
        {
            ShowClue(m_topTexts[i], ClueSide.Top, i);
            ShowClue(m_rightTexts[i], ClueSide.Right, i);
            ShowClue(m_bottomTexts[i], ClueSide.Bottom, i);
            ShowClue(m_leftTexts[i], ClueSide.Left, i);
        }
    }

    private void ShowClue(Text label, ClueSide side, int index)
    {
        var met = m_board!.IsClueMet(side, index);
        label.Color = met ? m_metClueColor : m_clueColor;
        label.Owner.FindChild(MetMarkName)?.SetActive(met);
    }

    protected override void OnCopied(CloneMap map)
    {
        // Each copy writes to its own cells and labels, never to the template's or another board's.
        m_topTexts = map.MapList(m_topTexts);
        m_bottomTexts = map.MapList(m_bottomTexts);
        m_rightTexts = map.MapList(m_rightTexts);
        m_leftTexts = map.MapList(m_leftTexts);
        m_fieldMatrix = map.MapList(m_fieldMatrix);
        m_numberButtons = map.MapList(m_numberButtons);
        m_selectedBlock = null;
        m_board = null;
        m_gridTree = null;
    }
}
