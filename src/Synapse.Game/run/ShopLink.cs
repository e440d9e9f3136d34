using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>The energy counter of a game screen as a way to the shop: it opens the main menu on its shop tab.</summary>
public sealed class ShopLink : Behaviour
{
    /// <summary>The main menu's tab of the shop.</summary>
    public const int ShopTab = 2;

    public SoundClip? m_btnClickSFX = new(Sounds.Click);
    /// <summary>Asked before the shop is opened from a run (see <see cref="BackButton.m_askBeforeLeaving"/>).</summary>
    public Func<Action, bool>? m_askBeforeLeaving;

    protected override bool WantsUpdate => false;

    public void OpenShop()
    {
        GameSound.Play(World, m_btnClickSFX, GameSound.ClickVolume);
        if (m_askBeforeLeaving?.Invoke(() => Open(World)) == true) return;
        Open(World);
    }

    /// <summary>Opens the main menu on its shop tab (see <see cref="OpenMenuTab"/>).</summary>
    public static void Open(Runtime runtime) => OpenMenuTab(runtime, ShopTab);

    /// <summary>
    /// Opens the main menu on one of its tabs. The request lives in the profile only until the menu's
    /// tab bar has taken it, so it is not saved here: a restart never opens on that tab.
    /// </summary>
    public static void OpenMenuTab(Runtime runtime, int tab)
    {
        if (!runtime.HasScreen(BackButton.MainMenuScreen))
        {
            runtime.Log.Write($"The screen \"{BackButton.MainMenuScreen}\" does not exist; staying on '{runtime.ActiveScreen}'.");
            return;
        }
        if (runtime.Shared.Get<SaveManager>() is { } saves) saves.m_savedData.m_changeNavigationBarIdx = tab;
        runtime.LoadScreen(BackButton.MainMenuScreen);
    }
}
