using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Run;

/// <summary>
/// The smallest game the kit can run: a board that is one button ("SolveButton", or Enter) solving
/// it for 10 points and 5 s. It pins the shared flow once, so each game's tests hold only its differences.
/// </summary>
/// <summary>The test game's one move: solve the board.</summary>
internal readonly record struct TapMove;

internal sealed class TapGame : RunController<TapMove>
{
    public const string ScreenName = "TapGame";
    public const string ElementTag = "TapGameElem";
    public const int Points = 10;
    public const int TimeReward = 5;

    public Element? m_template;
    public int m_level;
    public int m_boardsPlaced;

    /// <summary>The test game's record: every start level open, Network's fields in the profile.</summary>
    public static MiniGame Record(int startLevels = 4) => new()
    {
        Screen = ScreenName, Title = "Tap", Category = Category.Visual, Tagline = "Tap the button.",
        BestScores = static d => d.m_networkBestScores, UnlockedLevel = static d => ref d.m_networkLevel,
        TutorialPlayed = static d => ref d.m_wasNetworkTutorialPlayed, GlowFlag = "GlowTapGameTutorial",
        BoardTag = ElementTag, StartLevels = StartLevel.Numbered(startLevels), IsStartLevelOpen = static (_, _) => true,
    };

    public override void SelectGridByLevel() => m_level = m_selectedLevel;
    public override void GetLevelInformation() { }
    /// <summary>Every second board completes a level stage, so the stage card comes too.</summary>
    public override void UpdateNextLevelInfo()
    {
        SetText(m_nextLevelInfo, "BOARDS " + m_boardsCounter);
        if (m_boardsCounter > 0 && m_boardsCounter % 2 == 0) ShowNextBoardPopup(biggerBoards: false);
    }
    public override void ChangeLevel()
    {
        m_level++;
        // A stage of two boards: the counter starts again with the next one.
        if (m_boardsCounter == 2) m_boardsCounter = 0;
    }

    private bool m_solved;

    protected override void Apply(TapMove move) => m_solved = true;
    protected override bool IsBoardSolved => m_solved;
    protected override void ReportSolved() => BoardSolved(Points, TimeReward);
    // The button makes no click of its own: the kit's flow is what these tests listen to.
    protected override void PlayMoveSound(TapMove move) { }

    protected override Element PlaceBoard()
    {
        m_solved = false;
        m_boardsPlaced++;
        var board = m_template!.Instantiate(Canvas);
        board.Show();
        return board;
    }

    public static void Install(Runtime runtime, GamePlatform platform, RunScreenLook? look = null, int startLevels = 4)
    {
        runtime.RegisterScreen(ScreenName, root =>
        {
            SynapseGame.ProcessObjects(root, platform);
            var game = new TapGame();
            RunScreen.Build(root, game, Record(startLevels), look ?? Look(), area =>
            {
                var kit = new BoardKit(ElementTag);
                var board = kit.Card("TapBoard", new Vector2(600, 400));
                var solve = kit.Node(board, "SolveButton", Vector2.Zero, new Vector2(300, 200));
                solve.Add(new Image());
                board.Add(new TapBoard { m_game = game });
                solve.Add(new Button()).OnClick.Add(game, static g => g.TrySolve());
                game.m_template = board;
            });
        });
    }

    public static RunScreenLook Look(bool clock = true, bool pause = false) => new()
    {
        HasClock = clock,
        HasPause = pause,
        Tutorial = [new("Tap the button.", true), new("That is all.", false)],
    };

    public void TrySolve() => Offer(new TapMove());
}

/// <summary>Enter solves the board too: the key reaches the board only while it is shown.</summary>
internal sealed class TapBoard : Behaviour, IKeyHandler
{
    public TapGame? m_game;

    public bool OnKey(Key key)
    {
        // Returns false for other keys, which leaves them unhandled; Enter returns true even when
        // TrySolve ignores it.
        if (key != Synapse.Engine.Key.Enter) return false;
        m_game!.TrySolve();
        return true;
    }

    protected override bool WantsUpdate => false;
}

internal sealed class TapGameStage : ScreenStage<TapGameStage>
{
    public static TapGameStage Open(RunScreenLook? look = null, Action<SavedData>? profile = null, int startLevels = 4) =>
        Boot(new TapGameStage(), TapGame.ScreenName, new SeededRandom(1), profile ?? (_ => { }),
            (rt, platform) => TapGame.Install(rt, platform, look, startLevels));

    /// <summary>The test game on a store of the test's own (what it holds is used as it is), and achievements and leaderboards of its own if given.</summary>
    public static TapGameStage Open(IPreferenceStore store, IGameServices? services = null) =>
        Boot(new TapGameStage(), TapGame.ScreenName, new SeededRandom(1), null, DevicePlatform.Linux,
            (rt, platform) => TapGame.Install(rt, platform), store: store, services: services);

    public TapGame Game => Controller<TapGame>();
    /// <summary>
    /// Parses the shown text rather than a field, so it also checks the label; it throws if the
    /// label is not a whole number.
    /// </summary>
    public int Score => int.Parse(Text("ScoreText"));

    public TapGameStage Solve() => Tap("SolveButton");
}
