using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// One Skyscrapers board on the screen: binds a <see cref="SkyscrapersBoard"/> to its cells, clue
/// labels and buttons, and takes the keyboard while it is shown. Lives on the board element of a
/// template; every copy makes its own board when it is placed.
/// </summary>
public sealed class SkyscrapersGrid : Behaviour, IDigitBoard
{
    /// <summary>Every element of a board carries this tag, so the board can be found and faded as a whole.</summary>
    public const string ElementTag = "SkyscrapersGridElem";

    /// <summary>Name of the mark beside a clue label that shows, besides the colour, that the clue is met.</summary>
    public const string MetMarkName = BoardKit.MetName;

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
    public Rgba m_clueColor = new(108, 217, 255);
    public Rgba m_metClueColor = new(84, 214, 140);
    public SkyscrapersField? m_selectedBlock;
    public GridTree? m_gridTree;
    /// <summary>Set by the screen's builder.</summary>
    public Skyscrapers? m_skyscrapers;
    public int m_timeReward;
    public int m_pointsReward;
    /// <summary>The hidden solution, row 0 first.</summary>
    public IReadOnlyList<string> m_currentGrid = [];

    private SkyscrapersBoard? m_board;

    public SkyscrapersBoard Board => m_board ?? throw new InvalidOperationException("The board is made when its copy is placed.");

    protected override void Awake()
    {
        if (m_skyscrapers is null) throw new InvalidOperationException("A Skyscrapers board is built with its controller.");
        // Draw order: the generator's thinning, the pick and its row shuffle, then the hints; one-answer
        // boards then add givens without a draw of the run's.
        PickGrid();
        m_board = new SkyscrapersBoard(m_currentGrid);
        PrintCalculatedNumbers();
        if (!m_isTutorialGrid)
        {
            var reward = SkyscrapersLevels.RewardFor(m_skyscrapers.m_level);
            PrintHints(reward.Hints);
            if (m_skyscrapers.OneAnswerBoards) GiveUntilOneAnswer();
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
        ShowGivens();
    }

    private void GiveUntilOneAnswer()
    {
        Board.GiveUntilOneAnswer();
        ShowGivens();
    }

    private void ShowGivens()
    {
        foreach (var field in m_fieldMatrix) field.m_isHint = Board.IsHint(field.m_index);
    }

    // ----- moves (the controller has let each through) ------------------------------------

    /// <summary>Whether a move on a cell names one the player may change: given cells take none.</summary>
    public bool CanTake(SkyscrapersMove move) => m_board is not null && (move.Cell < 0 || !m_board.IsHint(move.Cell));

    /// <summary>Applies a move to the board and shows it; the check is the controller's.</summary>
    public void Apply(SkyscrapersMove move)
    {
        switch (move.Action)
        {
            case DigitAction.Select:
                Select(m_fieldMatrix[move.Cell]);
                break;
            // Empty and n become 1, anything else one more.
            case DigitAction.Cycle:
                if (Board.Cycle(move.Cell)) Refresh();
                break;
            // With no cell selected the button only clicks.
            case DigitAction.Enter when move.Cell >= 0:
                SelectIfNot(move.Cell);
                if (Board.SetValue(move.Cell, move.Digit)) Refresh();
                break;
            case DigitAction.Pencil when move.Cell >= 0:
                SelectIfNot(move.Cell);
                if (Board.ToggleMark(move.Cell, move.Digit)) Refresh();
                break;
            case DigitAction.EraseCell:
                SelectIfNot(move.Cell);
                if (Board.SetValue(move.Cell, 0)) Refresh();
                break;
            case DigitAction.Clear when move.Restore is { } filling:
                if (move.Cell >= 0) SelectIfNot(move.Cell);
                Board.Restore(filling);
                Refresh();
                break;
            case DigitAction.Clear:
                if (Board.Clear()) Refresh();
                break;
        }
    }

    /// <summary>
    /// A full board that is the stored square, or any other filling that keeps every rule (late boards
    /// often have several), is solved.
    /// </summary>
    public bool IsSolved => m_board?.IsSolved() == true;

    // An entry taken back or made again shows where it lands.
    private void SelectIfNot(int cell)
    {
        if (!m_fieldMatrix[cell].m_isSelected) Select(m_fieldMatrix[cell]);
    }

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

    // ----- the pad and the keys --------------------------------------------------------------

    (int Row, int Column)? IDigitBoard.Selected => m_selectedBlock is { } f ? (f.m_index / m_size, f.m_index % m_size) : null;
    bool IDigitBoard.IsSelectable(int row, int column) => !m_fieldMatrix[row * m_size + column].m_isHint;

    /// <summary>A cell, button or key: the controller decides whether it counts. An entry or a mark goes to the selected cell, named in the move.</summary>
    public void Offer(DigitAction action, int cell = -1, int digit = 0)
    {
        if (action is DigitAction.Enter or DigitAction.Pencil && cell < 0 && m_selectedBlock is { } selected) cell = selected.m_index;
        m_skyscrapers?.Offer(new SkyscrapersMove(action, cell, digit));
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
            field.Show(s_digits[value], m_board.IsRepeated(field.m_index), value == 0 ? m_board.MarksAt(field.m_index) : 0);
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
        BoardKit.Set(label.Owner, CellMark.Met, met);
    }

    protected override void OnCopied(CloneMap map)
    {
        // Each copy writes to its own cells and labels, never to the template's or another board's.
        m_topTexts = map.MapList(m_topTexts);
        m_bottomTexts = map.MapList(m_bottomTexts);
        m_rightTexts = map.MapList(m_rightTexts);
        m_leftTexts = map.MapList(m_leftTexts);
        m_fieldMatrix = map.MapList(m_fieldMatrix);
        m_selectedBlock = null;
        m_board = null;
        m_gridTree = null;
    }
}
