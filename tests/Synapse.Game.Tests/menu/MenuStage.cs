using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Tests.Games.Kakurasu;

namespace Synapse.Game.Tests.Menu;

/// <summary>
/// The whole game in a runtime with no window, opened on the main menu (or another screen) past the
/// loading screen, tapped and read by element name as a player would.
/// </summary>
internal sealed class MenuStage : ScreenStage<MenuStage>
{
    public SavedData Stored => StoredProfile;

    public NavigationBar Bar => Runtime.ScreenRoot.GetInChildren<NavigationBar>() ?? throw new InvalidOperationException("No tab bar on " + Screen + ".");
    public ManualTutorial Tutorial => Runtime.ScreenRoot.GetInChildren<ManualTutorial>()!;
    public int Tab => Bar.m_currentSceneIdx;

    /// <param name="walkthrough">Whether the walkthrough is still to be seen, as on a first start.</param>
    /// <param name="profile">
    /// Changes to the stored profile of a returning player who last played at the moment of the time
    /// answer (so the refill leaves the stored energy as it is). Without it and with the walkthrough
    /// the game starts on an empty store, as the very first start does.
    /// </param>
    /// <param name="store">The store the game keeps its files in (in memory unless given); what it holds is used as it is.</param>
    public static MenuStage Open(bool walkthrough = false, Action<SavedData>? profile = null, string screen = SceneLoader.MainMenuScreen,
        DevicePlatform device = DevicePlatform.Linux, IRandomSource? random = null, IPreferenceStore? store = null, IGameServices? services = null, GameSettings? settings = null,
        FileRepairs? repairs = null, ServicesClient? online = null)
    {
        SavedData? stored = null;
        if (store is null && (profile is not null || !walkthrough))
            stored = ReturningPlayer(profile, new SavedData { m_pointsWereCalculated = true, m_playManualTutorial = walkthrough });
        return Boot(new MenuStage(), screen, random ?? new SeededRandom(1), stored, device, store: store, services: services, settings: settings, repairs: repairs, online: online);
    }

    /// <summary>Levels 3 to 7 in the menu's order of skills (Math, Visual, Tactical, Fast, Memory), so each shows whose it is.</summary>
    public static readonly int[] DistinctLevels = [3, 4, 5, 6, 7];

    public static void SetDistinctLevels(SavedData d)
    {
        for (var i = 0; i < DistinctLevels.Length; i++) Synapse.Game.Run.CategoryFields.Level(d, MiniGames.Categories[i]) = DistinctLevels[i];
    }

    public MenuStage TapAt(Vector2 canvasPoint)
    {
        Runtime.Tap(canvasPoint);
        return this;
    }

    /// <summary>Scrolls the page that holds <paramref name="name"/> so that the element is in the middle of the view.</summary>
    public MenuStage ScrollTo(string name)
    {
        var e = Get(name);
        var view = AncestorWith<ScrollView>(e) ?? throw new InvalidOperationException(name + " is on no scroll view.");
        var contentTop = view.Content!.WorldCenter.Y - view.Content.Size.Y / 2f;
        var viewTop = view.Owner.WorldCenter.Y - view.Owner.Size.Y / 2f;
        var offsetNow = viewTop - contentTop;
        view.ScrollTo(new Vector2(0, offsetNow + e.WorldCenter.Y - view.Owner.WorldCenter.Y));
        return this;
    }

    public static T? AncestorWith<T>(Element e) where T : class
    {
        for (var p = e.Parent; p is not null; p = p.Parent)
            if (p.Get<T>() is { } found) return found;
        return null;
    }

    // ----- a Kakurasu run, played as a player would ---------------------------------------------

    /// <summary>From the main menu: opens Kakurasu and waits until its start menu has slid in (its buttons take taps then).</summary>
    public MenuStage OpenKakurasu() => Tap("TabGames").ScrollTo("KakurasuCard").Tap("KakurasuCard").Advance(1.5);

    /// <summary>Opens Kakurasu and comes back: the main menu is built anew, as on every opening.</summary>
    public MenuStage ReopenMenu() => OpenKakurasu().Tap(Synapse.Game.Run.TopBar.BackButtonName).Frames(1);

    /// <summary>From the main menu: opens Kakurasu, starts a run on the first start level and waits for its first board.</summary>
    public MenuStage StartKakurasuRun()
    {
        OpenKakurasu().Tap("LevelButton0");
        FramesUntil(() => Board is not null, 5);
        // The start menu and the countdown panel slide away; they take the taps they cover meanwhile.
        return Advance(1);
    }

    public Synapse.Game.Games.Kakurasu.Grid? Board =>
        Runtime.FindAnywhere("Kakurasu")?.Get<Synapse.Game.Games.Kakurasu.Kakurasu>()?.m_currentGrid is { Owner.IsDestroyed: false } g ? g : null;

    /// <summary>Shades a solution read from the targets the board shows; the board is solved after the last tap.</summary>
    public MenuStage SolveBoard()
    {
        var n = Board!.m_sizeOfGrid;
        var rows = new int[n];
        var columns = new int[n];
        for (var i = 1; i <= n; i++)
        {
            rows[i - 1] = TargetOf(Text("RowClue_" + i));
            columns[i - 1] = TargetOf(Text("ColumnClue_" + i));
        }
        foreach (var (c, r) in KakurasuSolver.Solve(rows, columns)!) Tap("Cell_" + c + "_" + r);
        return this;
    }

    /// <summary>Lets the clock run out, declines more time and waits until the score screen is in.</summary>
    public MenuStage EndRun()
    {
        FramesUntil(() => IsShown("EndRunButton"), 200);
        Tap("EndRunButton");
        return Advance(5);
    }

    private static int TargetOf(string clue) => int.Parse(clue[(clue.IndexOf('/') + 1)..]);
}
