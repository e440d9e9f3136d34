using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// The Warehouse controller: the shared run flow without a clock. Boxes ride through the game area;
/// now and then the traffic stops and the player types how many boxes of one colour are inside. A
/// right answer pays the level's points and moves through the level table; the first wrong answer
/// offers one "continue" (the true counts then show for 3 s), the second ends the run.
/// </summary>
public sealed class Warehouse : RunController, IGameAreaHost
{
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
    /// <summary>The question bar: the colour's box, the question, the typed answer and the keypad.</summary>
    public Element? m_questionBar;
    public Element? m_questionText;
    /// <summary>The boxes beside the question, one per kind: the one asked about shows, in its colour and with its mark.</summary>
    public List<Element> m_boxSprites = new();
    public Element? m_answer;
    /// <summary>Shown while the traffic runs and no question is open.</summary>
    public Element? m_watchHint;
    /// <summary>The panel of current counts, one text per colour.</summary>
    public Element? m_currentBoxes;
    public Element? m_currentBoxesText1;
    public Element? m_currentBoxesText2;
    public Element? m_currentBoxesText3;
    /// <summary>Template of the short popup of a wrong answer in the tutorial.</summary>
    public Element? m_popupWrong;
    public AudioSource? m_machineSound;

    // ----- run state ---------------------------------------------------------------------------

    public readonly LevelProgress m_progress = new();
    public Element? m_currentGame;
    public GameArea? m_area;
    public int m_kindOfPackForQuestion;
    public List<string> m_questionArray = new();
    /// <summary>The run has ended: nothing may end it a second time.</summary>
    public bool m_isRunOver;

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
        RequirePart(m_currentBoxes, nameof(m_currentBoxes));
        RequirePart(m_nextLevelInfo, nameof(m_nextLevelInfo));
    }

    protected override void Start()
    {
        m_questionArray = new List<string>(Questions);
        base.Start();
        HideQuestion();
        m_currentBoxes?.Hide();
        m_watchHint?.Hide();
    }

    // ----- level table -------------------------------------------------------------------------

    public override void SelectGridByLevel()
    {
        m_selectedLevel = Math.Clamp(m_selectedLevel, WarehouseLevels.FirstLevel, WarehouseLevels.LastLevel);
        SelectedLevelToGameLevel();
    }

    /// <summary>The row of the selected start level: the run's first pace, points and question count.</summary>
    public void SelectedLevelToGameLevel()
    {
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

    /// <summary>A right answer counts; reaching the start of a later level applies its row and may unlock it.</summary>
    public void NextLevel()
    {
        m_progress.CountAnswer();
        m_boardsCounter = m_progress.m_boardsCounter;
        UpdateNextLevelInfo();
        if (m_progress.EnterLevelStartingHere() is { } row)
        {
            m_boardsCounter = 0;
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
        m_watchHint?.Show();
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
        m_currentGame = m_area.Owner;
        return m_currentGame;
    }

    private void RemoveGameArea()
    {
        m_currentGame?.Destroy();
        m_currentGame = null;
        m_area = null;
    }

    /// <summary>A right answer outside the tutorial: points, the level table, and the traffic goes on.</summary>
    public override void PlayerWon()
    {
        if (m_area is null) return;
        m_area.m_isQuestion = false;
        NextLevel();
        HideQuestion();
        m_area.Resume();
        m_area.StartQuestionTimer();
        RefreshFaderLists();
    }

    /// <summary>A wrong answer: the offer to continue, or the end of the run once it was used.</summary>
    public void PlayerLost()
    {
        if (m_isTutorial)
        {
            SetText(m_answer, "");
            if (m_popupWrong is not null) m_popupWrong.Instantiate(Canvas).Show();
            return;
        }
        if (m_isRunOver) return;
        BuyMoreTimeOption();
    }

    public override void WatchAdButton()
    {
        base.WatchAdButton();
        HideQuestion();
    }

    /// <summary>The continue was paid: the true counts show for a moment and the traffic goes on where it stopped.</summary>
    protected override void GiveBoughtTime() => TimeBought();

    public void TimeBought()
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
        m_watchHint?.Hide();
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
        m_watchHint?.Hide();
        StopMachineSound();
        if (wasTutorial) m_currentTutorialStep = -1;
        // The tutorial's box spawns and the counts panel's hiding belong to the area just removed.
        CancelInvoke(nameof(SpawnOrangeBox));
        CancelInvoke(SpawnOrangeBoxAgain);
        CancelInvoke(nameof(SpawnYellowBox));
        CancelInvoke(nameof(SpawnBrownBox));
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
        m_kindOfPackForQuestion = TutorialStep switch
        {
            5 => 0,
            8 => 2,
            _ => World.Random.Range(0, Math.Clamp(colours, 1, BoxTraffic.Colours)),
        };
        SetText(m_questionText, m_questionArray[m_kindOfPackForQuestion]);
        SetText(m_answer, "");
        m_watchHint?.Hide();
        if (m_questionBar is not null)
        {
            ShowAll(m_questionBar);
            m_questionBar.BringToFront();
        }
        for (var i = 0; i < m_boxSprites.Count; i++) m_boxSprites[i].SetActive(i == m_kindOfPackForQuestion);
        AddObjectsToFade();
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

    public void HideQuestion()
    {
        m_questionBar?.Hide();
        if (m_area is not null && !m_isRunOver && !m_isTutorial) m_watchHint?.Show();
        if (m_area is not null && !m_isPaused && !m_isRunOver) PlayMachineSound();
    }

    /// <summary>Asks at once (the tutorial): the traffic stops and the question shows.</summary>
    public void AskTutorialQuestion()
    {
        if (m_area is null) return;
        m_area.OpenQuestion();
    }

    /// <summary>
    /// One key of the keypad, from a tap or the keyboard: digits type, −1 deletes, 10 confirms. Keys
    /// count only while a question is open and the run takes input: not under the offer to continue,
    /// not after the run.
    /// </summary>
    public void CalculatorKey(int value)
    {
        if (!IsQuestionOpen || !AcceptsBoardInput || m_isRunOver) return;
        ButtonClickAudio();
        if (value == AnswerText.m_enterValue)
        {
            CheckAnswer();
            return;
        }
        var text = m_answer?.GetInChildren<Text>();
        if (text is not null) SetText(m_answer, AnswerText.Apply(text.Value, value));
    }

    /// <summary>The typed answer against the count of the colour asked for, as it is at this moment.</summary>
    public void CheckAnswer()
    {
        if (m_area is null || !m_area.m_isQuestion) return;
        var typed = m_answer?.GetInChildren<Text>()?.Value ?? "";
        if (!AnswerText.IsRight(typed, m_area.m_numberOfPacks[m_kindOfPackForQuestion]))
        {
            PlayerLost();
            return;
        }
        if (!m_isTutorial)
        {
            PlayerWon();
            return;
        }
        m_area.m_isQuestion = false;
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

    public void MuteMachineSound()
    {
        if (m_machineSound is not null && GameSound.Enabled(World)) m_machineSound.Mute = true;
    }

    // ----- tutorial ----------------------------------------------------------------------------

    public override void HowToPlayButton()
    {
        m_isRunOver = false;
        base.HowToPlayButton();
    }

    protected override void OnTutorialStep(int step)
    {
        switch (step)
        {
            case 1:
                m_scoreValue = 0;
                PlaceBoard();
                m_currentBoard = m_currentGame;
                if (m_machineSound is not null) m_machineSound.Mute = false;
                PlayMachineSound();
                Invoke(SpawnOrangeBox, 2f);
                Invoke(SpawnOrangeBoxAgain, SpawnOrangeBox, 5f);
                break;
            case 3:
                m_area?.SendBox();
                break;
            case 5:
            case 8:
                AskTutorialQuestion();
                break;
            case 6:
                Invoke(SpawnBrownBox, 2f);
                Invoke(SpawnYellowBox, 5f);
                Invoke(SpawnOrangeBox, 8f);
                break;
        }
    }

    private const string SpawnOrangeBoxAgain = "SpawnOrangeBoxAgain";

    public void SpawnOrangeBox() => SpawnTutorialBox(1);
    public void SpawnYellowBox() => SpawnTutorialBox(2);
    public void SpawnBrownBox() => SpawnTutorialBox(3);

    private void SpawnTutorialBox(int kind)
    {
        if (!m_isTutorial || m_currentTutorialStep < 0 || m_area?.m_spawner is not { } spawner) return;
        if (spawner.m_packs[kind - 1] is { } template) spawner.Spawn(template);
    }
}
