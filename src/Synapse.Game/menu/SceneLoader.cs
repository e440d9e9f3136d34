using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Menu;

/// <summary>
/// Opens screens from buttons: the mini-games from the games list, the main menu (or its shop tab)
/// from a game screen. On a screen with a tab bar it also carries out a pending tab switch.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public const string MainMenuScreen = BackButton.MainMenuScreen;
    public const int ShopTab = ShopLink.ShopTab;
    /// <summary>The player's own page, where PROGRESS opens.</summary>
    public const int PlayerTab = 1;
    /// <summary>The profile's "no tab switch pending".</summary>
    public const int NoPendingTab = -1;

    public SoundClip? m_btnClickSFX = new("click");

    public void LoadKakurasu() => LoadGame("Kakurasu");
    public void LoadNeighbours() => LoadGame("Neighbours");
    public void LoadNumbersTab() => LoadGame("NumbersTab");
    public void LoadWarehouse() => LoadGame("Warehouse");
    public void LoadRotatingMatrix() => LoadGame("RotatingMatrix");
    public void LoadSkyscrapers() => LoadGame("Skyscrapers");
    public void LoadNetwork() => LoadGame("Network");
    public void LoadChainOfSymbols() => LoadGame("ChainOfSymbols");
    public void LoadShips() => LoadGame("Ships");
    public void LoadPatternSearch() => LoadGame("PatternSearch");

    /// <summary>The loader of a mini-game by its screen name, for the games list.</summary>
    public Action LoaderOf(string screen) => MiniGames.Find(screen) is not null
        ? () => LoadGame(screen)
        : throw new ArgumentException($"'{screen}' is not a mini-game.", nameof(screen));

    /// <summary>Opens the main menu on its shop tab (see <see cref="ShopLink.Open"/>).</summary>
    public void LoadShop()
    {
        ButtonClickAudio();
        ShopLink.Open(World);
    }

    public void BackToMainMenu() => Open(MainMenuScreen);

    /// <summary>Opens the player's charts (from the PLAYER tab).</summary>
    public void LoadProgress()
    {
        ButtonClickAudio();
        Open(Progress.ProgressScreen.Name);
    }

    public void ButtonClickAudio() => GameSound.Play(World, m_btnClickSFX, GameSound.ClickVolume);

    // The first frame's check must come before the reminder scheduler starts: its daily check
    // reloads the profile from the store and so would drop the unsaved request. This loader is
    // placed before the scheduler, and Start runs in the order behaviours were placed.
    protected override void Start() => TakePendingTab();

    protected override void Update(float deltaTime) => TakePendingTab();

    // A tab asked for by another screen is set before this screen opens, which brings frames.
    protected override bool NeedsFrames => false;

    private void TakePendingTab()
    {
        if (World.Shared.Get<SaveManager>() is not { } saves) return;
        var d = saves.m_savedData;
        if (d.m_changeNavigationBarIdx == NoPendingTab) return;
        if (World.ScreenRoot.GetInChildren<NavigationBar>() is not { } bar) return;
        var tab = d.m_changeNavigationBarIdx;
        d.m_changeNavigationBarIdx = NoPendingTab;
        bar.ChangeScene(tab);
    }

    private void LoadGame(string screen)
    {
        if (!World.HasScreen(screen))
        {
            // The games list shows such a game as coming soon; a call from elsewhere changes nothing.
            World.Log.Write($"The game '{screen}' is not built yet; the screen stays on '{World.ActiveScreen}'.");
            return;
        }
        ButtonClickAudio();
        World.LoadScreen(screen);
    }

    private void Open(string screen)
    {
        if (World.HasScreen(screen)) World.LoadScreen(screen);
        else World.Log.Write($"The screen \"{screen}\" does not exist; staying on '{World.ActiveScreen}'.");
    }
}
