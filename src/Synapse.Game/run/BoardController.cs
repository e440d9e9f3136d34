namespace Synapse.Game.Run;

/// <summary>
/// The run flow of a game whose board takes typed moves. A board view turns a tap, a key or a right
/// click into a <typeparamref name="TMove"/> and offers it to <see cref="Offer"/>; nothing else decides
/// whether it counts. In order: the run takes board input (not after the run, during an offer, a pause
/// or a solved board); the board can take this move now; the tutorial step lets it through (the step
/// says so beside its text, see <see cref="TutorialStep{TStepMove}"/>); then the click plays, the game
/// applies the move to its rules and its view, and the rules are asked whether the board is solved,
/// which is reported once per board.
/// </summary>
public abstract class RunController<TMove> : RunController where TMove : struct
{
    /// <summary>The tutorial step whose move was taken and whose next step is on its way (it takes no other move meanwhile).</summary>
    private int m_tutorialStepTaken = -1;
    /// <summary>The board whose solve was reported: a board is reported once, however often it is asked.</summary>
    private object? m_reportedBoard;

    /// <summary>How long after a move judged <see cref="TutorialVerdict.AcceptAndAdvanceLater"/> the next step shows.</summary>
    protected virtual float TutorialAdvanceDelay => 0.5f;

    /// <summary>Offers a board move; returns whether it was applied.</summary>
    public bool Offer(TMove move)
    {
        if (!AcceptsBoardInput || !CanTake(move)) return false;
        if (m_isTutorial && !TutorialLets(move)) return false;
        PlayMoveSound(move);
        Remember(move);
        Apply(move);
        CheckSolved();
        return true;
    }

    // ----- undo and redo -----------------------------------------------------------------

    // The moves of the board on screen, each with the move that takes it back; those past m_movesDone were taken back.
    private readonly List<(TMove Move, TMove Back)> m_moves = new();
    private int m_movesDone;
    // The board those moves were made on: once another board (or none) is on screen they mean nothing.
    private object? m_movesBoard;

    /// <summary>
    /// The move that takes <paramref name="move"/> back, asked just before it is applied; false for a
    /// move that cannot be taken back (a check, a penalty), which also ends what can be undone. A game
    /// whose moves cannot be undone at all leaves this as it is.
    /// </summary>
    protected virtual bool TryTakeBack(TMove move, out TMove back)
    {
        back = default;
        return false;
    }

    /// <summary>
    /// Whether a move changes the board at all, asked just before it is applied: one that does not (a
    /// selection, an entry of the digit already there) is neither remembered nor ends what can be undone.
    /// </summary>
    protected virtual bool IsBoardChange(TMove move) => true;

    /// <summary>Whether the board has a move to take back now (the undo button shows this).</summary>
    public override bool CanUndo => m_movesDone > 0 && TakesHistoryMoves && CanTake(m_moves[m_movesDone - 1].Back);
    public override bool CanRedo => m_movesDone < m_moves.Count && TakesHistoryMoves && CanTake(m_moves[m_movesDone].Move);

    // Undo is a player's tool for a board of a run: the tutorial leads move by move.
    private bool TakesHistoryMoves =>
        AcceptsBoardInput && !m_isTutorial && m_currentBoard is { IsDestroyed: false } board && ReferenceEquals(board, m_movesBoard);

    /// <summary>Takes the last move back; time and points never come back with it.</summary>
    public override bool Undo()
    {
        if (!CanUndo) return false;
        var (_, back) = m_moves[--m_movesDone];
        ButtonClickAudio();
        Apply(back);
        return true;
    }

    /// <summary>Makes the last move taken back again.</summary>
    public override bool Redo()
    {
        if (!CanRedo) return false;
        var (move, _) = m_moves[m_movesDone++];
        ButtonClickAudio();
        Apply(move);
        CheckSolved();
        return true;
    }

    /// <summary>Nothing before now can be undone: a new board, a solve, a check or a penalty draws the line.</summary>
    public void ForgetMoves()
    {
        m_moves.Clear();
        m_movesDone = 0;
    }

    private void Remember(TMove move)
    {
        if (!m_isTutorial && !IsBoardChange(move)) return;
        if (m_isTutorial || !TryTakeBack(move, out var back))
        {
            ForgetMoves();
            return;
        }
        if (!ReferenceEquals(m_movesBoard, m_currentBoard)) ForgetMoves();
        m_movesBoard = m_currentBoard;
        // A new move after an undo drops what could have been redone.
        if (m_movesDone < m_moves.Count) m_moves.RemoveRange(m_movesDone, m_moves.Count - m_movesDone);
        m_moves.Add((move, back));
        m_movesDone++;
    }

    /// <summary>Whether the board on screen can take this move now (a given cell, a box still flying, a board not yet open).</summary>
    protected virtual bool CanTake(TMove move) => true;

    /// <summary>The move's sound: the click, unless the game plays another.</summary>
    protected virtual void PlayMoveSound(TMove move) => ButtonClickAudio();

    /// <summary>Applies the move to the game's rules and refreshes its view.</summary>
    protected abstract void Apply(TMove move);

    /// <summary>What the rules say of the board on screen.</summary>
    protected abstract bool IsBoardSolved { get; }

    /// <summary>
    /// A board of a run is solved: the game says what it pays (usually through <see cref="RunController.BoardSolved"/>).
    /// It needs nothing but a board on screen (see <see cref="CountBoardSolved"/>).
    /// </summary>
    protected abstract void ReportSolved();

    /// <summary>The tutorial's board is solved: by default it takes no more moves and the next step shows.</summary>
    protected virtual void TutorialBoardSolved()
    {
        m_isBoardSolved = true;
        NextTutorialStep(false);
    }

    /// <summary>
    /// Counts the board on screen as solved, the way its game counts a solve, whatever the rules say:
    /// the monkey's and the tests' way past the puzzle. Nothing happens without a board of a run that
    /// takes input, or once the board was counted.
    /// </summary>
    public override void CountBoardSolved()
    {
        if (m_isTutorial || !AcceptsBoardInput || m_currentBoard is not { } board || ReferenceEquals(board, m_reportedBoard)) return;
        m_reportedBoard = board;
        ForgetMoves();
        ReportSolved();
    }

    /// <summary>
    /// Asks the rules whether the board on screen is solved and, the first time it is, reports it. A move
    /// asks after it is applied; the kit asks when a board is placed (a board can come solved).
    /// </summary>
    public void CheckSolved()
    {
        if (m_currentBoard is not { } board || ReferenceEquals(board, m_reportedBoard) || !IsBoardSolved) return;
        m_reportedBoard = board;
        ForgetMoves();
        if (m_isTutorial) TutorialBoardSolved();
        else ReportSolved();
    }

    protected override void BoardPlaced()
    {
        m_reportedBoard = null;
        ForgetMoves();
        CheckSolved();
    }

    // ----- tutorial ----------------------------------------------------------------------

    public override void NextTutorialStep(bool playSound)
    {
        m_tutorialStepTaken = -1;
        base.NextTutorialStep(playSound);
    }

    private bool TutorialLets(TMove move)
    {
        var step = m_currentTutorialStep;
        var verdict = step == m_tutorialStepTaken ? TutorialVerdict.Blocked
            : step >= 0 && step < m_tutorialScript.Count ? m_tutorialScript[step].Decide(move)
            : TutorialVerdict.Accept;
        switch (verdict)
        {
            case TutorialVerdict.Blocked:
                return false;
            case TutorialVerdict.ClickOnly:
                ButtonClickAudio();
                return false;
            case TutorialVerdict.AcceptAndAdvance:
                AdvanceTutorial();
                return true;
            case TutorialVerdict.AcceptAndAdvanceLater:
                m_tutorialStepTaken = step;
                // On the controller: leaving the tutorial cancels it with the rest of the run's work.
                Invoke(AdvanceTutorial, TutorialAdvanceDelay);
                return true;
            default:
                return true;
        }
    }

    /// <summary>The next step, moved on by a move; the last one stays.</summary>
    private void AdvanceTutorial()
    {
        if (!m_isTutorial || m_currentTutorialStep >= m_tutorialSteps.Count - 1) return;
        NextTutorialStep(false);
    }
}
