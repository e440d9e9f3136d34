using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// One start-level button: the level its tap passes to the controller, the caption under "LEVEL", and
/// what the level starts in the player's words ("3×3", "5 symbols"), which the button shows first.
/// </summary>
public readonly record struct StartLevel(int Value, string Caption, string? Starts = null)
{
    /// <summary><paramref name="count"/> buttons whose values and captions count up from <paramref name="first"/>.</summary>
    public static StartLevel[] Numbered(int count, int first = 1) =>
        Enumerable.Range(first, count).Select(v => new StartLevel(v, v.ToString())).ToArray();
}

/// <summary>What a game screen tells the shared run screen about itself; everything else comes from the controller.</summary>
public sealed record RunScreenLook
{
    /// <summary>Where boards go when a game says nothing else: the band between the heads-up band and the level bar.</summary>
    public static readonly RectF DefaultBoardArea = new(40, 420, 1000, 1260);

    /// <summary>Every game but one plays against a clock.</summary>
    public bool HasClock { get; init; } = true;
    /// <summary>A pause control in the heads-up band and a card that covers the board while paused.</summary>
    public bool HasPause { get; init; }
    /// <summary>The rectangle (canvas units from the top-left, y down) the game lays its board into.</summary>
    public RectF BoardArea { get; init; } = DefaultBoardArea;
    public IReadOnlyList<TutorialStep> Tutorial { get; init; } = [];
    /// <summary>Centre height of the tutorial's panels; games move them clear of their board.</summary>
    public float TutorialPanelY { get; init; } = TutorialPanels.DefaultCenterY;
    /// <summary>What the countdown's end runs: the start of the run.</summary>
    public Action<RunController> StartRun { get; init; } = static c => c.PlayButton();
    /// <summary>What the back button runs to take the board away.</summary>
    public Action<RunController> DestroyBoard { get; init; } = static c => c.DestroyLevel();
}

/// <summary>
/// Builds a mini-game screen around its controller, in the one order every game shares: the top bar
/// and the heads-up band, the board area (the game fills it), the score screen, the level bar, the
/// start menu, the popups, the countdown, the tutorial panels, the pause card, the fader; then it
/// wires the configured actions and places the controller.
/// </summary>
public static class RunScreen
{
    public const string BoardAreaName = "BoardArea";

    /// <param name="buildBoard">Lays the game's board templates (and anything else of the game's) into the board area element.</param>
    public static void Build(Element root, RunController c, MiniGame game, RunScreenLook look, Action<Element> buildBoard)
    {
        if (game.StartLevels.Count is < 1 or > StartMenuPanel.MaxButtons)
            throw new ArgumentException($"A start menu holds 1 to {StartMenuPanel.MaxButtons} start levels, not {game.StartLevels.Count}.", nameof(game));
        c.m_miniGame = game;
        var accent = CategoryFields.Accent(c.GameCategory);
        c.m_canvas = root;
        c.m_hasClock = look.HasClock;

        var (back, energy, shop) = TopBar.Build(root, game.Heading, accent);
        c.m_dailyTag = TopBar.BuildDailyTag(root);
        back.m_askBeforeLeaving = c.AskBeforeLeaving;
        shop.m_askBeforeLeaving = c.AskBeforeLeaving;
        c.m_backButton = back;
        c.m_playerEnergyText = energy;
        if (look.HasClock) c.m_timer = Hud.BuildClock(root, accent);
        var (pauseX, scoreX) = Hud.Places(look.HasClock, look.HasPause);
        c.m_score = Hud.BuildScore(root, scoreX);
        c.m_nextLevelInfo = Hud.BuildBoardsCounter(root);
        if (look.HasPause) Hud.BuildPauseButton(root, c, pauseX);
        // Hidden until the first board; remembered now, as hidden elements cannot be found by tag.
        root.FindChildrenWithTag(ScreenTags.GameScreenUI, c.m_gameUIElements);
        foreach (var e in c.m_gameUIElements) e.Hide();

        var area = look.BoardArea;
        var boardArea = Widgets.Node(root, BoardAreaName, Widgets.FromTopLeft(area.Center.X, area.Center.Y), area.Size);
        buildBoard(boardArea);

        var scoreScreen = ScoreScreen.Build(root, c);
        LevelBar.Build(root, c, c.GameCategory.ToString().ToUpperInvariant(), accent);
        var (menu, levelButtons, howTo) = StartMenuPanel.Build(root, c, back, accent, game.StartLevels);
        c.m_startGameMenu = menu;
        c.m_howToPlayButton = howTo;
        c.m_levelButtons = levelButtons;
        RunPopups.Build(root, c, accent);
        ScoreScreen.BuildBestScoresPanel(root, c, accent);
        var countdown = CountdownPanel.Build(root, c, accent);
        c.m_countdown = countdown;
        c.m_tutorialScript = look.Tutorial;
        if (look.Tutorial.Count > 0) TutorialPanels.Build(root, c, back, look.Tutorial, accent, look.TutorialPanelY);
        if (look.HasPause) c.m_pauseCard = PauseCard.Build(root, c, area, accent);

        var fader = root.AddChild("GameFader").Add(new GameFader
        {
            m_nextSceneObjects = scoreScreen,
            m_timesUpParticles = RunTemplates.ParticleBurst(),
            m_timesUpAnim = RunTemplates.TimesUp(game.EndBanner),
            m_particleDuration = 2f,
            m_fadeInSpeed = 2.5f,
            m_fadeOutSpeed = 2f,
            m_fadeInDelay = 0.6f,
            m_particlesSFX = new SoundClip(Sounds.Particles),
            m_timesupSFX = new SoundClip(Sounds.TimesUp),
        });
        c.m_fader = fader;
        Wire(c, look, c.m_timer, fader, back, countdown);
        root.AddChild(c.GetType().Name).Add(c);
    }

    private static void Wire(RunController c, RunScreenLook look, Timer? timer, GameFader fader, BackButton back, StartGameTimer countdown)
    {
        var startRun = look.StartRun;
        countdown.m_endOfCountingCallback.Add(c, static x => x.BeginRun()).Add(c, x =>
        {
            x.m_isRunLive = true;
            startRun(x);
        });
        if (timer is not null)
        {
            timer.m_fader = fader;
            timer.m_buyMoreTime.Add(c, static x => x.BuyMoreTimeOption());
            timer.m_lostEvent.Add(c, static x => x.EndOfRun());
        }

        var destroyBoard = look.DestroyBoard;
        back.m_btnClickSFX = c.m_btnClickSFX;
        back.m_destroyBoardCallback.Add(fader, static f => f.CancelFades());
        if (timer is not null) back.m_destroyBoardCallback.Add(timer, static t => t.StopCounting(true));
        back.m_destroyBoardCallback
            .Add(c, static x => x.FinishSliderAnimation())
            .Add(c, static x => x.LeaveRun())
            .Add(c, x => destroyBoard(x))
            .Add(c, static x => x.HideGameScreenUI())
            .Add(c, static x => x.EndDaily())
            .Add(c, static x => x.LoadUnlockedLevels());
        back.m_playInterstitialAd = then =>
        {
            if (back.Runtime?.Shared.Get<AdManager>() is { } ads) ads.PlayInterstitialAd(then);
            else then?.Invoke();
        };
    }
}

/// <summary>The card that covers the board while a run is paused, so a pause cannot be used to study it.</summary>
public static class PauseCard
{
    public const string Name = "PauseCard";
    public const string ResumeButtonName = "ResumeButton";

    public static Element Build(Element root, RunController c, RectF boardArea, Rgba accent)
    {
        // Opaque, over the whole board band, and taking every tap meant for the board.
        var card = Widgets.Card(root, Name, Widgets.FromTopLeft(boardArea.Center.X, boardArea.Center.Y), boardArea.Size, Palette.Surface);
        card.Require<Image>().BlocksTaps = true;
        Widgets.Node(card, "PauseIcon", new Vector2(0, -220), new Vector2(160, 160))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Pause, PictureColor = accent });
        Widgets.Label(card, "PausedTitle", "PAUSED", new Vector2(0, -60), new Vector2(800, 100), FontSizes.Title, Palette.TextOnDark, bold: true);
        Widgets.Label(card, "PausedText", c.Game.PauseText, new Vector2(0, 40), new Vector2(800, 70), FontSizes.Body, Palette.TextMuted);
        Widgets.Button(card, ResumeButtonName, "RESUME", new Vector2(0, 200), new Vector2(560, 140), accent, picture: Pictures.Play)
            .Require<Button>().OnClick.Add(c, static x => x.ResumeButton());
        card.Hide();
        return card;
    }
}
