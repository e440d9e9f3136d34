using System.Globalization;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Profile;

/// <summary>
/// The energy counter of the menus and game screens: the total of free and paid energy, the time to
/// the next free unit (or "FULL"), spending energy, and the out-of-energy popup when a cost is not covered.
/// The countdown it shows is always the time manager's; the counter never computes one itself.
/// </summary>
public sealed class PlayerEnergy : Behaviour
{
    public const string ElementName = "PlayerEnergy";
    public const string TotalTextTag = "PlayerEnergyText";

    /// <summary>The energy total as every counter shows it: free plus paid, a plain decimal.</summary>
    public static string EnergyTotalText(SavedData data) =>
        (data.m_playerEnergy + data.m_paidPlayerEnergy).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public const string FullText = "FULL";
    /// <summary>The free energy a full counter holds when no time manager says the configured refill level.</summary>
    public const int FullFreeEnergy = 5;

    public Text? m_playerEnergyText;
    public Text? m_timeText;
    public int m_secondsToNextEnergy;
    /// <summary>Template of the out-of-energy popup.</summary>
    public Element? m_outOfEnergyPopup = Popup.CreateTemplate();
    /// <summary>Picture set on the popup's "Background" element; null keeps the template's look.</summary>
    public string? m_popupBackground;
    public SoundClip? m_popupSFX = new("chime");
    /// <summary>Where the popup is placed; the open screen unless set.</summary>
    public Element? m_canvas;

    // What the time text shows now, so it is rewritten only when that changes.
    private bool m_shownFull;
    private int m_shownSeconds = int.MinValue;

    /// <summary>
    /// Builds a counter at <paramref name="position"/> under <paramref name="parent"/>: a compact pill
    /// with the bolt, the total in bold and the time text beside it.
    /// </summary>
    public static Element Build(Element parent, Vector2 position)
    {
        var pill = Widgets.Node(parent, ElementName, position, new Vector2(300, 120));
        pill.Add(new Image
        {
            Color = Palette.Surface,
            Shape = ImageShape.RoundedRectangle,
            CornerRadius = 60f,
            Outline = Palette.SurfaceOutline,
            OutlineWidth = 2f,
        });
        var bolt = Widgets.Node(pill, "PlayerEnergyBolt", new Vector2(-105, 0), new Vector2(64, 64));
        bolt.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Bolt, PictureColor = Palette.Warning });
        var total = Widgets.Label(pill, "PlayerEnergyTotal", "", new Vector2(25, -22), new Vector2(170, 56),
            FontSizes.Heading, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        total.Tag(TotalTextTag);
        var time = Widgets.Label(pill, "PlayerEnergyTime", FullText, new Vector2(25, 30), new Vector2(170, 40),
            FontSizes.Small, Palette.TextMuted, bold: true, align: TextAlign.Left);
        pill.Add(new PlayerEnergy { m_playerEnergyText = total.Require<Text>(), m_timeText = time.Require<Text>() });
        return pill;
    }

    protected override void Awake()
    {
        if (World.Shared.Get<SaveManager>() is { } owner && m_playerEnergyText is not null)
            m_playerEnergyText.Value = EnergyTotalText(owner.m_savedData);
        DisplayLeftTime();
    }

    protected override void Update(float deltaTime) => DisplayLeftTime();

    // The countdown moves in the time manager's scheduled work; the frame after it copies the text.
    protected override bool NeedsFrames => false;

    /// <summary>Copies the manager's countdown and writes "FULL" or minutes:seconds.</summary>
    public void DisplayLeftTime()
    {
        var manager = World.Shared.Get<TimeManager>();
        if (manager is not null) m_secondsToNextEnergy = manager.m_secondsNeededForNextEnergy;
        if (m_timeText is null || World.Shared.Get<SaveManager>() is not { } owner) return;
        // Full at the level free energy refills to, the configured one: nothing counts down to a next unit.
        var full = owner.m_savedData.m_playerEnergy == (manager?.m_defaultEnergyLevel ?? FullFreeEnergy);
        if (full == m_shownFull && (full || m_secondsToNextEnergy == m_shownSeconds)) return;
        m_shownFull = full;
        m_shownSeconds = m_secondsToNextEnergy;
        m_timeText.Value = full ? FullText : MinutesSeconds(m_secondsToNextEnergy);
    }

    /// <summary>
    /// Pays <paramref name="val"/> energy, free energy first. False, with the out-of-energy popup
    /// unless <paramref name="justAsking"/>, when free and paid together fall short; when only asking,
    /// nothing is spent either way.
    /// </summary>
    public bool TryGetEnergy(int val, bool justAsking)
    {
        var owner = World.Shared.Require<SaveManager>();
        var data = owner.m_savedData;
        if (data.m_playerEnergy + data.m_paidPlayerEnergy < val)
        {
            if (!justAsking) ShowPopup();
            return false;
        }
        if (justAsking) return true;

        var (free, paid) = data.m_playerEnergy >= val ? (val, 0)
            : data.m_paidPlayerEnergy >= val ? (0, val)
            // Neither covers the cost alone, both together do: use up the free energy, the rest is paid.
            : (data.m_playerEnergy, val - data.m_playerEnergy);
        data.m_playerEnergy -= free;
        data.m_paidPlayerEnergy -= paid;
        m_lastSpent = (free, paid);
        owner.Save();
        if (m_playerEnergyText is not null) m_playerEnergyText.Value = EnergyTotalText(data);
        World.Log.Write("free energy: " + data.m_playerEnergy.ToString(CultureInfo.InvariantCulture)
            + " paid energy: " + data.m_paidPlayerEnergy.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    // What the last payment took from free and from paid energy, to give back if the run is called off.
    private (int Free, int Paid) m_lastSpent;

    /// <summary>Gives back the last payment, each part to where it came from, once.</summary>
    public void RefundLastSpent()
    {
        var (free, paid) = m_lastSpent;
        m_lastSpent = (0, 0);
        if (free == 0 && paid == 0) return;
        var owner = World.Shared.Require<SaveManager>();
        owner.m_savedData.m_playerEnergy += free;
        owner.m_savedData.m_paidPlayerEnergy += paid;
        owner.Save();
        if (m_playerEnergyText is not null) m_playerEnergyText.Value = EnergyTotalText(owner.m_savedData);
    }

    /// <summary>Places the out-of-energy popup in front of the screen, with its sound when sounds are on.</summary>
    public void ShowPopup()
    {
        if (m_outOfEnergyPopup is null) return;
        m_canvas ??= World.ScreenRoot;
        GameSound.Play(World, m_popupSFX);
        var popup = m_outOfEnergyPopup.Instantiate(m_canvas);
        if (m_popupBackground is not null && popup.FindChild(Popup.BackgroundName)?.Get<Image>() is { } background)
            background.Picture = m_popupBackground;
        popup.Position = Vector2.Zero;
        popup.Scale = Vector2.One;
        popup.BringToFront();
    }

    /// <summary>Writes free + paid energy on the counter of the open screen, if it has one.</summary>
    public static void ShowTotal(Runtime runtime)
    {
        if (runtime.Find(ElementName) is not { } counter || runtime.Shared.Get<SaveManager>() is not { } owner) return;
        var text = counter.Get<PlayerEnergy>()?.m_playerEnergyText ?? TaggedTotal(counter);
        if (text is not null) text.Value = EnergyTotalText(owner.m_savedData);
    }

    private static Text? TaggedTotal(Element counter)
    {
        if (counter.HasTag(TotalTextTag)) return counter.GetInChildren<Text>();
        var tagged = new List<Element>();
        counter.FindChildrenWithTag(TotalTextTag, tagged);
        return tagged.Count > 0 ? tagged[0].Get<Text>() : counter.GetInChildren<Text>();
    }

    /// <summary>
    /// A countdown as two-digit minutes ":" two-digit seconds: 1800 → "30:00", 305 → "05:05", 59 → "00:59".
    /// </summary>
    public static string MinutesSeconds(int seconds) =>
        seconds >= 0 && seconds <= CachedCountdownSeconds ? (s_countdownTexts ??= MakeCountdownTexts())[seconds] : Format(seconds);

    // The counter ticks once a second for up to an hour (a unit's refill): its texts are made once,
    // at the first shown, so that a frame allocates nothing.
    private const int CachedCountdownSeconds = EnergyBookkeeping.SecondsPerHour;
    private static string[]? s_countdownTexts;

    private static string[] MakeCountdownTexts() => Enumerable.Range(0, CachedCountdownSeconds + 1).Select(Format).ToArray();

    private static string Format(int seconds)
    {
        var minutes = seconds / 60;
        var rest = seconds % 60;
        var mm = minutes == 0 ? "00"
            : seconds < 600 ? "0" + minutes.ToString(CultureInfo.InvariantCulture)
            : minutes.ToString(CultureInfo.InvariantCulture);
        var ss = rest == 0 ? "00"
            : rest < 10 ? "0" + rest.ToString(CultureInfo.InvariantCulture)
            : rest.ToString(CultureInfo.InvariantCulture);
        return mm + ":" + ss;
    }

    protected override void OnCopied(CloneMap map)
    {
        m_playerEnergyText = map.Map(m_playerEnergyText);
        m_timeText = map.Map(m_timeText);
        m_canvas = map.Map(m_canvas);
        m_shownSeconds = int.MinValue;
    }
}
