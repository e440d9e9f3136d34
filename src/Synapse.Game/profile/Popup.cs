using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Profile;

/// <summary>
/// The out-of-energy popup: the time to the next free unit, kept current from the time manager,
/// a rewarded ad for one more unit, and a way out.
/// </summary>
public sealed class Popup : Behaviour
{
    public const string ElementName = "OutOfEnergyPopup";
    public const string BackgroundName = "Background";
    public const string TimeTextName = "NextEnergyText";
    public const string WatchAdButtonName = "WatchAdButton";
    public const string CloseButtonName = "CloseOutOfEnergyButton";
    public const string TimePrefix = "Time to next free energy: ";
    public const string OutOfEnergyTitle = "NOT ENOUGH ENERGY";
    public const string WatchAdCaption = "WATCH AN AD";

    public Text? m_timeText;
    public int m_secondsToNextEnergy = int.MinValue;

    protected override void Start() => DisplayLeftTime();

    protected override void Update(float deltaTime) => DisplayLeftTime();

    // The countdown moves in the time manager's scheduled work; the frame after it copies the text.
    protected override bool NeedsFrames => false;

    /// <summary>Rewrites the time text when the manager's countdown has moved.</summary>
    public void DisplayLeftTime()
    {
        var seconds = World.Shared.Get<TimeManager>()?.m_secondsNeededForNextEnergy ?? 0;
        if (seconds == m_secondsToNextEnergy || m_timeText is null) return;
        m_secondsToNextEnergy = seconds;
        m_timeText.Value = TimePrefix + PlayerEnergy.MinutesSeconds(seconds);
    }

    public void CloseOutOfEnergyPopup() => Owner.Destroy();

    public void WatchAdToGetEnergyButton()
    {
        World.Shared.Get<IAdPlayer>()?.PlayRewardedAd();
        CloseOutOfEnergyPopup();
    }

    /// <summary>Builds the popup template (not placed): a modal card with the title, the time text and two buttons.</summary>
    public static Element CreateTemplate()
    {
        // The widget kit builds under a parent; a template has none until it is placed.
        var root = Widgets.Modal(new Element("Templates"), ElementName, new Vector2(860, 700));
        root.SetParent(null);
        var card = root.FindChild("Card")!;
        card.Name = BackgroundName;

        // The same words as the run's own card when buying time: one way of saying it everywhere.
        Widgets.Label(card, "OutOfEnergyTitle", OutOfEnergyTitle, new Vector2(0, -250), new Vector2(760, 90),
            FontSizes.Heading, Palette.Warning, bold: true);
        var bolt = Widgets.Node(card, "OutOfEnergyBolt", new Vector2(0, -120), new Vector2(130, 130));
        bolt.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Bolt, PictureColor = Palette.Warning });
        var time = Widgets.Label(card, TimeTextName, TimePrefix, new Vector2(0, 10), new Vector2(780, 70),
            FontSizes.Body, Palette.TextOnDark);

        var popup = root.Add(new Popup { m_timeText = time.Require<Text>() });
        var watch = Widgets.Button(card, WatchAdButtonName, WatchAdCaption, new Vector2(0, 140), new Vector2(560, 130),
            Palette.Success, picture: Pictures.Film);
        watch.Require<Button>().OnClick.Add(popup, static p => p.WatchAdToGetEnergyButton());
        var close = Widgets.Button(card, CloseButtonName, "CLOSE", new Vector2(0, 275), new Vector2(560, 110),
            Palette.SurfaceRaised, textColor: Palette.TextOnDark).Tag(Widgets.CloseControlTag);
        close.Require<Button>().OnClick.Add(popup, static p => p.CloseOutOfEnergyPopup());
        return root;
    }

    protected override void OnCopied(CloneMap map)
    {
        m_timeText = map.Map(m_timeText);
        m_secondsToNextEnergy = int.MinValue;
    }
}
