using System.Collections;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.RotatingMatrix;

/// <summary>
/// One RotatingMatrix board: the turning container of n x n boxes. It chooses the boxes to remember,
/// runs the intro (the lights one after another, the dark, the turn), takes the taps its controller
/// lets through and counts the boxes found. It lives on the container element of a template; each
/// placed copy builds its own board.
/// </summary>
public sealed class Grid : Behaviour, IKeyHandler
{
    public const string ElementTag = "RotatingMatrixGridElem";

    public int m_level;
    public int m_size = RotatingMatrixRules.TutorialSize;
    public float m_rotationSpeed = 100f;
    public bool m_isTutorialGrid;
    /// <summary>The box template; each box is a copy under this container.</summary>
    public Element? m_boxTemplate;
    public float m_blockSize;
    public float m_blockOffset;

    public List<List<ButtonClick>> m_blockMatrix = new();
    /// <summary>The boxes to remember, by index row·n + column, in the order drawn.</summary>
    public List<int> m_randomlySelectedFields = new();
    /// <summary>The same boxes, row by row: the order they light up in.</summary>
    public List<ButtonClick> m_chosen = new();
    public int m_numberOfRequiredFields;
    public int m_numberOfCurrentAnswers;
    public bool m_shouldRotate;
    public bool m_isPause;
    public bool m_isIntro;

    /// <summary>The drawn turning time and the length of the turn it gives.</summary>
    public float m_turnDrawn;
    public float m_turnSeconds;
    private float m_turnElapsed;
    private float m_turnFrom;
    private Routine? m_intro;
    /// <summary>"FOUND 1/3" beside the grid (it does not turn with it): blank until the boxes take taps.</summary>
    public Text? m_foundCounter;
    /// <summary>The box the keyboard's ring is on (row, column), or (-1, -1) before the first arrow.</summary>
    public (int Row, int Column) m_focus = (-1, -1);
    /// <summary>The controller, set by the screen's builder; every copy shares it.</summary>
    public GameManager? m_gameManager;

    public GameManager Manager => m_gameManager ?? throw new InvalidOperationException("The board was built without its RotatingMatrix controller.");

    protected override void Awake()
    {
        CreateGrid();
        // Beside the container, not in it: the counter stays level while the grid turns.
        if (Owner.Parent is { } area)
            m_foundCounter = new BoardKit(ElementTag).Label(area, "FoundCounter", "", RotatingMatrixLayout.FoundCounterPosition,
                RotatingMatrixLayout.FoundCounterSize, FontSizes.Body, Palette.TextOnDark, bold: true).Require<Text>();
    }

    /// <summary>Lays the boxes out centred on the container: row 0 at the top, y down.</summary>
    public void CreateGrid()
    {
        var n = m_size;
        var (box, step) = RotatingMatrixLayout.BoxGeometry(n);
        m_blockSize = box;
        m_blockOffset = step;
        var start = -step * (n - 1) / 2f;
        Owner.Size = new Vector2(step * n, step * n);
        for (var r = 0; r < n; r++)
        {
            var row = new List<ButtonClick>(n);
            for (var c = 0; c < n; c++)
            {
                var e = m_boxTemplate!.Instantiate(Owner);
                e.Name = "Box_" + r + "_" + c;
                e.Position = new Vector2(start + c * step, start + r * step);
                e.Size = new Vector2(step, step);
                // The face and its marks were drawn for 3 x 3: scaled as a whole, they keep their proportions.
                e.FindChild(RotatingMatrixLayout.FaceName)!.Scale = Vector2.One * (box / RotatingMatrixLayout.TemplateFaceSize.X);
                var click = e.Require<ButtonClick>();
                click.m_grid = this;
                click.m_row = r;
                click.m_column = c;
                row.Add(click);
            }
            m_blockMatrix.Add(row);
        }
    }

    protected override void Start()
    {
        if (!m_isTutorialGrid) RandomlySelectFields();
    }

    /// <summary>Chooses the boxes and starts the intro; the run clock stands until the turn is over.</summary>
    public void RandomlySelectFields()
    {
        if (!m_isTutorialGrid) Manager.m_timer?.PauseTimer();
        m_numberOfRequiredFields = 0;
        m_numberOfCurrentAnswers = 0;
        // The tutorial's grid is always 3 x 3: it asks for level 0's count, whatever level the last run reached.
        var count = RotatingMatrixRules.BoxesToRemember(m_isTutorialGrid ? 0 : m_level);
        m_randomlySelectedFields = RotatingMatrixRules.RandomlySelectIndices(World.Random, m_size * m_size, count);
        m_chosen.Clear();
        foreach (var row in m_blockMatrix)
            foreach (var box in row)
                if (m_randomlySelectedFields.Contains(RotatingMatrixRules.IndexConversion2d(m_size, box.m_row, box.m_column)))
                {
                    m_chosen.Add(box);
                    m_numberOfRequiredFields++;
                }
        m_turnDrawn = World.Random.Range(RotatingMatrixRules.MinTurnSeconds, RotatingMatrixRules.MaxTurnSeconds);
        m_intro = StartRoutine(StartIntro(m_turnDrawn));
    }

    /// <summary>The lights one after another, the dark, then the turn; the boxes take taps once it is over.</summary>
    public IEnumerator StartIntro(float rotationTime)
    {
        m_isIntro = true;
        yield return Wait.Seconds(1f);
        foreach (var box in m_chosen)
        {
            while (m_isPause) yield return Wait.Seconds(0.5f);
            box.SelectOnStart();
            yield return Wait.Seconds(0.5f);
        }
        yield return Wait.Seconds(m_size - 2);
        while (m_isPause) yield return Wait.Seconds(0.2f);
        ClearFieldsAfterIntro();
        StartRotate(rotationTime);
        yield return Wait.Until(() => !m_shouldRotate);
        StopRotate();
        m_isIntro = false;
        if (m_isTutorialGrid) Manager.NextTutorialStep(false);
        else Manager.ResumeTimer();
    }

    /// <summary>
    /// The turn: the angle follows the time turned, so it ends at the same place whatever the frame
    /// rate (a last long frame is clamped to the turn's end), and it eases in and out.
    /// </summary>
    public void StartRotate(float rotationTime)
    {
        m_turnSeconds = RotatingMatrixRules.TurnSeconds(rotationTime);
        m_turnElapsed = 0f;
        m_turnFrom = Owner.Rotation;
        m_shouldRotate = true;
    }

    /// <summary>The turn is over: every box takes taps.</summary>
    public void StopRotate()
    {
        m_shouldRotate = false;
        BoxClickabilty(true);
        ShowFound();
    }

    /// <summary>How many of the lit boxes were found, rebuilt only when the count changes.</summary>
    public void ShowFound()
    {
        if (m_foundCounter is null) return;
        var value = "FOUND " + m_numberOfCurrentAnswers + "/" + m_numberOfRequiredFields;
        if (m_foundCounter.Value != value) m_foundCounter.Value = value;
    }

    /// <summary>The lit boxes not found get their own look; false when there were none.</summary>
    public bool ShowMissed()
    {
        var any = false;
        foreach (var box in m_chosen)
            any |= box.ShowMissed();
        return any;
    }

    /// <summary>The angle the whole turn covers: the level's speed for the turn's length.</summary>
    public float TurnAngle => m_rotationSpeed * m_turnSeconds;

    protected override bool WantsUpdate => m_shouldRotate;

    protected override void Update(float deltaTime)
    {
        // A pause stops the turn where it is; the boxes stay untappable until it is over.
        if (m_isPause) return;
        m_turnElapsed = MathF.Min(m_turnElapsed + deltaTime, m_turnSeconds);
        Owner.Rotation = m_turnFrom + TurnAngle * RotatingMatrixRules.EaseInOut(m_turnElapsed / m_turnSeconds);
        if (m_turnElapsed >= m_turnSeconds) m_shouldRotate = false;
    }

    public void ClearFieldsAfterIntro()
    {
        foreach (var box in m_chosen) box.Unlight();
    }

    public void BoxClickabilty(bool isClickable)
    {
        foreach (var row in m_blockMatrix)
            foreach (var box in row)
                box.m_isClickable = isClickable;
    }

    public ButtonClick Box(RotatingMatrixMove move) => m_blockMatrix[move.Row][move.Column];

    /// <summary>A box takes a tap once the intro is over, while it is clickable and not already lit by a tap.</summary>
    public bool CanTake(RotatingMatrixMove move) => !m_isIntro && IsOnBoard(move) && Box(move) is { m_isClickable: true, m_isSelected: false };

    private bool IsOnBoard(RotatingMatrixMove move) =>
        move.Row >= 0 && move.Row < m_blockMatrix.Count && move.Column >= 0 && move.Column < m_blockMatrix[move.Row].Count;

    /// <summary>Lights the tapped box; returns whether it was one to remember (found) or not (it flashes wrong).</summary>
    public bool Apply(RotatingMatrixMove move)
    {
        var box = Box(move);
        if (!box.Tap()) return false;
        m_numberOfCurrentAnswers++;
        ShowFound();
        return true;
    }

    /// <summary>
    /// Arrows move a ring over the boxes as the grid stands on screen (to the neighbour lying most
    /// nearly in the arrow's direction, however far the grid has turned), from the top-left box at
    /// first; Space or Enter offers the ringed box, the same move a tap on it offers.
    /// </summary>
    public bool OnKey(Key key)
    {
        if (m_blockMatrix.Count == 0) return false;
        if (key is Key.Space or Key.Enter)
        {
            if (m_focus.Row < 0) return false;
            Manager.Offer(new RotatingMatrixMove(m_focus.Column, m_focus.Row));
            return true;
        }
        if (ArrowOf(key) is not { } arrow) return false;
        var last = m_blockMatrix.Count - 1;
        var (dr, dc) = m_focus.Row < 0 ? (0, 0) : StepOnScreen(arrow);
        MoveFocus(Math.Clamp(m_focus.Row + dr, 0, last), Math.Clamp(m_focus.Column + dc, 0, last));
        return true;
    }

    private static Vector2? ArrowOf(Key key) => key switch
    {
        Key.Left => new Vector2(-1, 0),
        Key.Right => new Vector2(1, 0),
        Key.Up => new Vector2(0, -1),
        Key.Down => new Vector2(0, 1),
        _ => null,
    };

    /// <summary>The grid step (rows, columns) whose direction on screen lies closest to <paramref name="arrow"/>'s.</summary>
    private (int Rows, int Columns) StepOnScreen(Vector2 arrow)
    {
        // The same turn the engine draws the container with.
        var turn = Matrix3x2.CreateRotation(-Owner.Rotation * MathF.PI / 180f);
        var nextColumn = Vector2.Transform(Vector2.UnitX, turn);
        var nextRow = Vector2.Transform(Vector2.UnitY, turn);
        (int, int) best = (0, 0);
        var bestDot = float.MinValue;
        foreach (var (step, along) in (ReadOnlySpan<((int, int), Vector2)>)[((0, 1), nextColumn), ((0, -1), -nextColumn), ((1, 0), nextRow), ((-1, 0), -nextRow)])
        {
            var dot = Vector2.Dot(along, arrow);
            if (dot > bestDot) (best, bestDot) = (step, dot);
        }
        return best;
    }

    private void MoveFocus(int row, int column)
    {
        if (m_focus.Row >= 0) m_blockMatrix[m_focus.Row][m_focus.Column].ShowFocus(false);
        m_focus = (row, column);
        m_blockMatrix[row][column].ShowFocus(true);
    }

    /// <summary>Every box lit in the intro has been found (a board whose boxes are not chosen yet has none to find).</summary>
    public bool AllFound => m_numberOfRequiredFields > 0 && m_numberOfCurrentAnswers == m_numberOfRequiredFields;

    public void PauseLevel(bool isPause) => m_isPause = isPause;

    protected override void OnDestroy()
    {
        StopRoutine(m_intro);
        m_foundCounter?.Owner.Destroy();
    }

    protected override void OnCopied(CloneMap map)
    {
        m_blockMatrix = new List<List<ButtonClick>>();
        m_randomlySelectedFields = new List<int>();
        m_chosen = new List<ButtonClick>();
        m_foundCounter = null;
        m_focus = (-1, -1);
    }
}

/// <summary>One box of the grid: a tap offers it to the controller; taken, it shows found, or wrong for a moment when it was not lit.</summary>
public sealed class ButtonClick : Behaviour, ITapHandler
{
    public const string SelectedFlag = "isSelected";
    public const float WrongSeconds = 0.5f;

    public bool m_wasSelectedOnStart;
    public bool m_isClickable;
    public bool m_isSelected;
    public int m_row;
    public int m_column;
    public Grid? m_grid;

    protected override bool WantsUpdate => false;

    private Element Face => Owner.FindChild(RotatingMatrixLayout.FaceName)!;

    public void OnTap() => m_grid?.Manager.Offer(new RotatingMatrixMove(m_column, m_row));

    /// <summary>A tap taken: lit and marked found when it was lit in the intro (returns true), else marked wrong for half a second.</summary>
    public bool Tap()
    {
        if (m_wasSelectedOnStart)
        {
            SelectBox();
            m_isFound = true;
            Face.FindChild(RotatingMatrixLayout.FoundMarkName)?.Show();
            return true;
        }
        // Not lit: it takes no tap while it shows wrong, and never looks like a lit box.
        m_isSelected = true;
        SetLayer(RotatingMatrixLayout.WrongMarkName, true);
        Invoke(UnselectBox, WrongSeconds);
        return false;
    }

    /// <summary>Found by a tap (a lit box only).</summary>
    public bool m_isFound;

    /// <summary>Shows a lit box that was not found in its own look; false for any other box.</summary>
    public bool ShowMissed()
    {
        if (!m_wasSelectedOnStart || m_isFound) return false;
        SetLayer(RotatingMatrixLayout.MissedMarkName, true);
        return true;
    }

    public bool IsShowingWrong => IsLayerShown(RotatingMatrixLayout.WrongMarkName);
    public bool IsShowingMissed => IsLayerShown(RotatingMatrixLayout.MissedMarkName);
    public bool HasFocus => IsLayerShown(RotatingMatrixLayout.FocusName);

    public void ShowFocus(bool on) => SetLayer(RotatingMatrixLayout.FocusName, on);

    private void SetLayer(string name, bool on)
    {
        if (Face.FindChild(name) is { } layer && layer.ActiveSelf != on) layer.SetActive(on);
    }

    private bool IsLayerShown(string name) => Face.FindChild(name)?.ActiveSelf == true;

    /// <summary>Lit in the intro: this box is one of the answers.</summary>
    public void SelectOnStart()
    {
        m_wasSelectedOnStart = true;
        SelectBox();
        BoardKit.Set(Face, CellMark.Selected, true);
    }

    public void SelectBox()
    {
        m_isSelected = true;
        Face.Get<Animator>()?.SetBool(SelectedFlag, true);
    }

    public void Unlight()
    {
        UnselectBox();
        BoardKit.Set(Face, CellMark.Selected, false);
    }

    public void UnselectBox()
    {
        m_isSelected = false;
        Face.Get<Animator>()?.SetBool(SelectedFlag, false);
        SetLayer(RotatingMatrixLayout.WrongMarkName, false);
    }

    protected override void OnCopied(CloneMap map) => m_grid = map.Map(m_grid);
}
