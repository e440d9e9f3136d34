using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Services;

/// <summary>
/// A first screen with the process-wide objects, an energy counter ("PlayerEnergy" with its total
/// tagged "PlayerEnergyText" and a time text) and a shop: one button per pack and a restore button.
/// </summary>
internal sealed class ShopStage
{
    public const string ScreenName = "Shop";
    /// <summary>What the counter shows before anything rewrote it.</summary>
    public const string StaleTotal = "-";

    public static readonly string[] PackButtons = ["Buy50", "Buy150", "Buy1000"];

    private ShopStage(HeadlessHost host, IPreferenceStore preferences)
    {
        Host = host;
        Preferences = preferences;
    }

    public HeadlessHost Host { get; }
    public IPreferenceStore Preferences { get; }
    public Runtime Runtime => Host.Runtime;
    public AdManager Ads => Runtime.Shared.Require<AdManager>();
    public IAPManager Store => Runtime.Shared.Require<IAPManager>();
    public SavedData Profile => Runtime.Shared.Require<SaveManager>().m_savedData;
    /// <summary>The profile as it is on the disk (or in the memory store): what a restart would load.</summary>
    public SavedData Stored => Helper.Deserialize(Preferences.GetString(SaveManager.SaveKey)!);
    public string CounterTotal => Host.Text("EnergyTotal");

    /// <summary>Stores a profile with <paramref name="free"/> and <paramref name="paid"/> energy unless one is stored already.</summary>
    public static void Seed(IPreferenceStore preferences, int free = 2, int paid = 3, bool removeAds = false, bool sounds = true)
    {
        if (preferences.HasKey(SaveManager.SaveKey)) return;
        preferences.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData
        {
            m_pointsWereCalculated = true,
            m_playerEnergy = free,
            m_paidPlayerEnergy = paid,
            m_removeAds = removeAds,
            m_playSounds = sounds,
        }));
    }

    /// <summary>
    /// Opens the shop over <paramref name="platform"/> and runs its first frame (the store starts there).
    /// Only the profile owner and the two managers come with it, unless <paramref name="allProcessObjects"/>
    /// asks for the game's full set (with its loading screen over the shop).
    /// </summary>
    public static ShopStage Open(GamePlatform platform, bool allProcessObjects = false)
    {
        var host = new HeadlessHost(rt => rt.RegisterScreen(ScreenName, root =>
        {
            if (allProcessObjects)
            {
                SynapseGame.ProcessObjects(root, platform);
            }
            else
            {
                root.AddChild("SaveManager").Add(new SaveManager(platform.Preferences));
                root.AddChild("AdManager").Add(new AdManager(platform.Ads, platform.Settings));
                root.AddChild("IAPManager").Add(new IAPManager(platform.Store, platform.Purchases, platform.Device, platform.Settings));
            }
            Build(root);
        }));
        host.Open(ScreenName).Frames(1);
        return new ShopStage(host, platform.Preferences);
    }

    /// <summary>Opens the shop over <paramref name="preferences"/> (seeded with 2 free and 3 paid energy when empty).</summary>
    public static ShopStage Open(IPreferenceStore preferences, IAdService? ads = null, IInAppStore? store = null,
        DevicePlatform device = DevicePlatform.Linux, GameSettings? settings = null)
    {
        Seed(preferences);
        settings ??= new GameSettings();
        ads ??= new CardAdService();
        // The store is left out when not given, so the platform's own default (the card store) serves.
        return Open(store is null
            ? new GamePlatform(preferences) { Settings = settings, Device = device, Ads = ads }
            : new GamePlatform(preferences) { Settings = settings, Device = device, Ads = ads, Store = store });
    }

    /// <summary>Opens the screen again, as going back to the main menu does.</summary>
    public void Reopen() => Host.Open(ScreenName).Frames(1);

    private static void Build(Element root)
    {
        var counter = Widgets.Node(root, PlayerEnergy.ElementName, Widgets.FromTopLeft(900, 80), new Vector2(300, 120));
        Widgets.Label(counter, "EnergyTotal", StaleTotal, new Vector2(-60, 0), new Vector2(160, 100)).Tag(IAPManager.PlayerEnergyTextTag);
        Widgets.Label(counter, "EnergyTime", "FULL", new Vector2(80, 0), new Vector2(140, 100));

        PurchaseType[] packs = [PurchaseType.energy50, PurchaseType.energy150, PurchaseType.energy1000];
        for (var i = 0; i < packs.Length; i++)
        {
            var button = Widgets.Button(root, PackButtons[i], PackButtons[i], new Vector2(0, -300 + 200 * i), new Vector2(500, 140), Palette.Success);
            PurchaseButton.Attach(button, packs[i]);
        }
        RestorePurchases.Attach(Widgets.Button(root, "RestoreButton", "Restore", new Vector2(0, 500), new Vector2(500, 140), Palette.TextMuted));
    }
}
