using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// The Warehouse controller: the shared run flow without a clock. Boxes ride through the game area;
/// now and then the traffic stops and the player types how many boxes of one colour are inside. A
/// right answer pays the level's points and moves through the level table; the first wrong answer
/// offers one "continue" (the true counts then show for 3 s), the second ends the run.
/// To the kit a question is the board: it takes the keys while it is open, it is solved by a right
/// answer, and each question is a new board, reported once. The game area it asks about stays on
/// screen for the whole run.
/// </summary>
public sealed class Warehouse : RunController<WarehouseMove>, IGameAreaHost
{
    /// <summary>What the question bar says between questions, while its keys are dimmed.</summary>
    public const string WatchText = "Watch the boxes going in and out…";

    public static readonly string[] Questions =
    [
        "How many orange boxes are inside?",
        "How many yellow boxes are inside?",
        "How many brown boxes are inside?",
    ];

    // ----- parts, set by the layout ----------------------------------------------------------

    /// <summary>The game area template and where copies of it go.</summary>
    public GameArea? m_game;
    public Element? m_gameParent;
    /// <summary>
    /// The question bar: the colour's box, the question, the typed answer and the keypad. It stays on
    /// screen for the whole run; between questions it says to watch and its keys are veiled.
    /// </summary>
    public Element? m_questionBar;
    public Element? m_questionText;
    /// <summary>The boxes beside the question, one per kind: the one asked about shows, in its colour and with its mark.</summary>
    public List<Element> m_boxSprites = new();
    public Element? m_answer;
    /// <summary>The keypad's keys, pressable only while a question is open.</summary>
    public List<Element> m_keys = new();
    /// <summary>Dims the answer field and the keys and takes their taps while no question is open.</summary>
    public Element? m_keypadVeil;
    /// <summary>The panel of current counts, one text per colour.</summary>
    public Element? m_currentBoxes;
    public Element? m_currentBoxesText1;
    public Element? m_currentBoxesText2;
    public Element? m_currentBoxesText3;
    /// <summary>The numbers of the true counts on the score screen, one per colour.</summary>
    public Element[] m_endCountsTexts = [];
    /// <summary>Template of the short popup of a wrong answer in the tutorial.</summary>
    public Element? m_popupWrong;
    public AudioSource? m_machineSound;

    // ----- run state ---------------------------------------------------------------------------

    public readonly LevelProgress m_progress = new();
    public GameArea? m_area;
    public int m_kindOfPackForQuestion;
    public List<string> m_questionArray = new();
    /// <summary>The run has ended: nothing may end it a second time.</summary>
    public bool m_isRunOver;
    /// <summary>The open question was confirmed with the right count.</summary>
    private bool m_isAnswerRight;

    /// <summary>How long the true counts show after a continue.</summary>
    public const float CurrentBoxesSeconds = 3f;

    public int TutorialStep => m_isTutorial ? m_currentTutorialStep : -1;
    public bool IsTutorial => m_isTutorial;
    public bool IsQuestionOpen => m_area is { m_isQuestion: true };

    protected override void CheckParts()
    {
        base.CheckParts();
        RequirePart(m_game, nameof(m_game));
        RequirePart(m_gameParent, nameof(m_gameParent));
        RequirePart(m_questionBar, nameof(m_questionBar));
        RequirePart(m_questionText, nameof(m_questionText));
        RequirePart(m_answer, nameof(m_answer));
        RequirePart(m_keypadVeil, nameof(m_keypadVeil));
        RequirePart(m_currentBoxes, nameof(m_currentBoxes));
        RequirePart(m_nextLevelInfo, nameof(m_nextLevelInfo));
    }

    protected override void Start()
    {
        m_questionArray = new List<string>(Questions);
        base.Start();
        HideQuestion();
        m_currentBoxes?.Hide();
    }

    // ----- level table -------------------------------------------------------------------------

    /// <summary>The row of the selected start level: the run's first pace, points and question count.</summary>
    public override void SelectGridByLevel()
    {
        m_selectedLevel = Math.Clamp(m_selectedLevel, WarehouseLevels.FirstLevel, WarehouseLevels.LastLevel);
        m_progress.SelectedLevelToGameLevel(m_selectedLevel);
        m_boardsCounter = 0;
        m_area?.ApplyPace(m_progress.m_row);
    }

    public override void GetLevelInformation() { }

    public override void ChangeLevel() { }

    public override void UpdateNextLevelInfo()
    {
        SetText(m_nextLevelInfo, m_progress.LevelText);
        if (m_progress.LevelTextBringsPopup) ShowNextBoardPopup();
    }

    /// <summary>A right answer counts; a level entered sets the traffic's pace and may unlock its button; the top level brings its own popup.</summary>
    private void CountRightAnswer()
    {
        var counted = m_progress.CountRightAnswer();
        m_boardsCounter = m_progress.m_boardsCounter;
        if (counted.CompletesLevel) ShowNextBoardPopup();
        if (counted.Entered is { } row)
        {
            m_area?.ApplyPace(row);
            if (Profile.m_warehouseLevel < row.Level)
            {
                Profile.m_warehouseLevel = row.Level;
                SaveProfile();
            }
            if (row.Level == WarehouseLevels.LastLevel) ShowNextBoardPopup();
        }
        UpdateNextLevelInfo();
        CorrectBoardPopupInstantiate();
        AddPoints(m_progress.m_pointsForLevel);
    }

    // ----- the run -----------------------------------------------------------------------------

    public override void PlayButton()
    {
        m_isRunOver = false;
        base.PlayButton();
    }

    public override void DisplayGame()
    {
        m_scoreValue = 0;
        m_boardsCounter = 0;
        m_moreTimeBought = false;
        m_isRunOver = false;
        HideQuestion();
        base.DisplayGame();
        UpdateNextLevelInfo();
        m_area!.m_spawner?.StartPackSpawner();
        m_area.StartQuestionTimer();
        ShowQuestionBar(open: false);
        PlayMachineSound();
    }

    /// <summary>A new game area, counting from zero, placed once under its parent (the parent's offset is not added again).</summary>
    protected override Element PlaceBoard()
    {
        RemoveGameArea();
        m_area = m_game!.Owner.Instantiate(m_gameParent ?? Canvas).Require<GameArea>();
        m_area.Owner.Position = System.Numerics.Vector2.Zero;
        m_area.m_host = this;
        m_area.ApplyPace(m_progress.m_row);
        return m_area.Owner;
    }

    private void RemoveGameArea()
    {
        m_area?.Owner.Destroy();
        m_area = null;
    }

    /// <summary>A right answer outside the tutorial: points, the level table, and the traffic goes on.</summary>
    public override void PlayerWon()
    {
        if (m_area is null) return;
        m_area.m_isQuestion = false;
        CountRightAnswer();
        HideQuestion();
        m_area.Resume();
        m_area.StartQuestionTimer();
        RefreshFaderLists();
    }

    /// <summary>A wrong answer: the offer to continue, or the end of the run once it was used.</summary>
    private void PlayerLost()
    {
        if (m_isTutorial)
        {
            SetText(m_answer, "");
            if (m_popupWrong is not null) m_popupWrong.Instantiate(Canvas).Show();
            return;
        }
        if (m_isRunOver) return;
        CountWrongMove();
        BuyMoreTimeOption();
    }

    public override void WatchAdButton()
    {
        base.WatchAdButton();
        HideQuestion();
    }

    /// <summary>The continue was paid: the true counts show for a moment and the traffic goes on where it stopped.</summary>
    protected override void GiveBoughtTime()
    {
        m_isEndOfGame = false;
        if (m_area is null) return;
        ShowCurrentBoxes();
        m_area.m_isQuestion = false;
        HideQuestion();
        m_area.Resume();
        m_area.StartQuestionTimer();
        RefreshFaderLists();
    }

    public override void CallLostEvent()
    {
        if (m_isRunOver) return;
        m_isRunOver = true;
        if (m_area is not null)
        {
            m_area.StopQuestionTimer();
            m_area.StopMove();
        }
        StopMachineSound();
        // The run ends on a wrong count: the score screen says what was inside.
        if (m_area is not null)
            for (var i = 0; i < m_endCountsTexts.Length; i++) SetText(m_endCountsTexts[i], m_area.m_numberOfPacks[i].ToString());
        base.CallLostEvent();
    }

    public override void DestroyLevel()
    {
        var wasTutorial = m_isTutorial;
        base.DestroyLevel();
        m_area?.StopQuestionTimer();
        RemoveGameArea();
        HideQuestion();
        HideCurrentBoxes();
        StopMachineSound();
        if (wasTutorial) m_currentTutorialStep = -1;
        // The tutorial's box spawns and the counts panel's hiding belong to the area just removed.
        CancelInvoke(WarehouseTutorial.BoxCall);
        CancelInvoke(nameof(HideCurrentBoxes));
    }

    public override void LeaveRun()
    {
        base.LeaveRun();
        m_isRunOver = false;
    }

    /// <summary>The fader forgets its lists and learns them again: the screen's controls, the game area and every box.</summary>
    private void RefreshFaderLists()
    {
        if (m_fader is null) return;
        m_fader.ClearObjects();
        m_fader.AddUIElements();
        AddObjectsToFade();
    }

    /// <summary>Every element of the game area (boxes and belts included) fades out with the run.</summary>
    public void AddObjectsToFade()
    {
        if (m_fader is null) return;
        foreach (var e in World.FindAllWithTag(GameArea.ElementTag)) m_fader.AddObject(e);
        foreach (var e in World.FindAllWithTag(GameArea.MovementTag))
            if (!e.HasTag(GameArea.ElementTag)) m_fader.AddObject(e);
    }

    // ----- pause -------------------------------------------------------------------------------

    public override bool CanPause => !m_isPaused && !m_isEndOfGame && !m_isTutorial && m_area is { m_isQuestion: false };

    public override void SetPause(bool isPause)
    {
        var was = m_isPaused;
        base.SetPause(isPause);
        if (was == m_isPaused || m_area is null) return;
        if (m_isPaused)
        {
            m_area.Pause(true);
            StopMachineSound();
        }
        else
        {
            m_area.Resume();
            PlayMachineSound();
        }
    }

    // ----- questions ---------------------------------------------------------------------------

    /// <summary>Shows the question about one colour: at random among the colours on the belt, fixed in the tutorial.</summary>
    public void DisplayQuestion()
    {
        if (m_area is null) return;
        m_area.m_isQuestion = true;
        if (m_area.IsAsking) m_area.StopQuestionTimer();
        StopMachineSound();
        var colours = m_area.m_spawner?.m_packKindsToSpawn ?? 1;
        m_kindOfPackForQuestion = WarehouseTutorial.AskedKind(TutorialStep)
            ?? World.Random.Range(0, Math.Clamp(colours, 1, BoxTraffic.Colours));
        SetText(m_answer, "");
        m_isAnswerRight = false;
        // A new question is a new board to the kit: its right answer is reported once, like the last one's.
        BoardPlaced();
        ShowQuestionBar(open: true);
        m_questionBar?.BringToFront();
        AddObjectsToFade();
    }

    /// <summary>
    /// The question bar as it stands: an open question with its colour's box and live keys, or, between
    /// questions, the words to watch the boxes over a veiled keypad whose keys take no tap.
    /// </summary>
    private void ShowQuestionBar(bool open)
    {
        if (m_questionBar is null) return;
        ShowAll(m_questionBar);
        SetText(m_questionText, open ? m_questionArray[m_kindOfPackForQuestion] : WatchText);
        // The words to watch have no box beside them: they sit in the card's middle.
        if (m_questionText is not null) m_questionText.Position = new System.Numerics.Vector2(open ? WarehouseLayout.QuestionTextX : 0f, 0f);
        for (var i = 0; i < m_boxSprites.Count; i++) m_boxSprites[i].SetActive(open && i == m_kindOfPackForQuestion);
        foreach (var key in m_keys) key.Require<Button>().Interactable = open;
        m_keypadVeil?.SetActive(!open);
    }

    /// <summary>
    /// Shows a panel and everything in it: the lost fade-out hid each of its elements one by one, and
    /// the next run's question must come whole.
    /// </summary>
    private static void ShowAll(Element e)
    {
        e.Show();
        foreach (var child in e.Children) ShowAll(child);
    }

    /// <summary>Closes the question: in a live run or the tutorial the bar waits for the next one, otherwise it goes.</summary>
    public void HideQuestion()
    {
        SetText(m_answer, "");
        if (m_area is not null && !m_isRunOver) ShowQuestionBar(open: false);
        else m_questionBar?.Hide();
        if (m_area is not null && !m_isPaused && !m_isRunOver) PlayMachineSound();
    }

    // ----- the keys ----------------------------------------------------------------------------

    /// <summary>Keys count only while a question is open: not under the offer to continue (the kit), not after the run.</summary>
    protected override bool CanTake(WarehouseMove move) => IsQuestionOpen && !m_isRunOver;

    /// <summary>A digit or delete changes the typed answer; confirm checks it against the count of the colour asked for, as it is now.</summary>
    protected override void Apply(WarehouseMove move)
    {
        var typed = m_answer?.GetInChildren<Text>()?.Value;
        if (!move.Confirms)
        {
            if (typed is not null) SetText(m_answer, AnswerText.Apply(typed, move.Key));
            return;
        }
        m_isAnswerRight = AnswerText.IsRight(typed ?? "", m_area!.m_numberOfPacks[m_kindOfPackForQuestion]);
        if (!m_isAnswerRight) PlayerLost();
    }

    protected override bool IsBoardSolved => IsQuestionOpen && m_isAnswerRight;

    /// <summary>The open question counts as answered right; with none open there is nothing to count.</summary>
    protected override void ReportSolved()
    {
        if (IsQuestionOpen) PlayerWon();
    }

    /// <summary>A right answer in the tutorial: the question closes, the traffic goes on, the next step shows; the keys stay live for the next question.</summary>
    protected override void TutorialBoardSolved()
    {
        m_area!.m_isQuestion = false;
        NextTutorialStep(false);
        HideQuestion();
        m_area?.Resume();
    }

    // ----- current counts ----------------------------------------------------------------------

    public void ShowCurrentBoxes()
    {
        if (m_currentBoxes is null) return;
        ShowAll(m_currentBoxes);
        m_currentBoxes.BringToFront();
        WriteCurrentBoxes();
        CancelInvoke(nameof(HideCurrentBoxes));
        Invoke(HideCurrentBoxes, CurrentBoxesSeconds);
    }

    public void HideCurrentBoxes() => m_currentBoxes?.Hide();

    /// <summary>A box was counted in or out: the counts panel, while shown, follows.</summary>
    public void UpdateCurrentBoxes()
    {
        if (m_currentBoxes is { ActiveSelf: true }) WriteCurrentBoxes();
    }

    private void WriteCurrentBoxes()
    {
        if (m_area is null) return;
        var counts = m_area.m_numberOfPacks;
        SetText(m_currentBoxesText1, counts[0].ToString());
        SetText(m_currentBoxesText2, counts[1].ToString());
        SetText(m_currentBoxesText3, counts[2].ToString());
    }

    // ----- boxes and the fader -----------------------------------------------------------------

    public void PackSpawned(Pack pack) => m_fader?.AddObject(pack.Owner);

    public void PackRemoved(Pack pack) => m_fader?.RemoveObject(pack.Owner);

    // ----- sound -------------------------------------------------------------------------------

    private void PlayMachineSound()
    {
        if (m_machineSound is null || !GameSound.Enabled(World) || m_machineSound.IsPlaying) return;
        m_machineSound.Play();
    }

    private void StopMachineSound() => m_machineSound?.Stop();

    // ----- tutorial ----------------------------------------------------------------------------

    public override void HowToPlayButton()
    {
        m_isRunOver = false;
        base.HowToPlayButton();
    }

    protected override void OnTutorialStep(int step) => WarehouseTutorial.Begin(this, step);

    /// <summary>The tutorial's game area, empty, with the belt humming.</summary>
    public void PlaceTutorialArea()
    {
        m_scoreValue = 0;
        m_currentBoard = PlaceBoard();
        ShowQuestionBar(open: false);
        if (m_machineSound is not null) m_machineSound.Mute = false;
        PlayMachineSound();
    }

    /// <summary>A box of a kind (1 orange, 2 yellow, 3 brown) onto the belt, while the tutorial runs.</summary>
    public void SpawnTutorialBox(int kind)
    {
        if (!m_isTutorial || m_currentTutorialStep < 0 || m_area?.m_spawner is not { } spawner) return;
        if (spawner.m_packs[kind - 1] is { } template) spawner.Spawn(template);
    }
}
