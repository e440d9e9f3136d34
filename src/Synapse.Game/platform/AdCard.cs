using System.Collections;
using System.Globalization;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Ui;

namespace Synapse.Game.Platform;

/// <summary>
/// The test ad of the desktop: a card over the whole canvas that counts down from
/// <see cref="Seconds"/> and ends by itself as finished, unless the close button ends it early as skipped.
/// </summary>
public sealed class AdCard : Behaviour
{
    public const int Seconds = 5;
    public const string CardName = "AdCard";
    public const string CountdownName = "AdCountdown";
    public const string CloseButtonName = "CloseAdButton";

    private Text? m_countdown;
    private Action<AdResult>? m_onEnd;
    private bool m_ended;

    public string m_placement = "";

    /// <summary>Places the card above everything shown; <paramref name="onEnd"/> hears how the ad ended, once.</summary>
    public static AdCard Place(Runtime runtime, string placement, bool rewarded, Action<AdResult> onEnd)
    {
        var root = Widgets.Node(runtime.PersistentRoot, CardName, Vector2.Zero, Runtime.ReferenceCanvas);
        root.Add(new Image { Color = Palette.BackgroundTop, BlocksTaps = true });
        var card = root.Add(new AdCard { m_placement = placement, m_onEnd = onEnd });
        root.BringToFront();

        Widgets.Card(root, "AdFrame", new Vector2(0, -60), new Vector2(880, 1100), Palette.SurfaceRaised);
        Widgets.Label(root, "AdTitle", "Test ad", new Vector2(0, -420), new Vector2(800, 120), FontSizes.Title, Palette.Warning, bold: true);
        // What the player needs to know, not the ad network's placement id.
        Widgets.Label(root, "AdPlacement", rewarded ? RewardedText : InterstitialText, new Vector2(0, -250), new Vector2(780, 150), FontSizes.Small, Palette.TextMuted, wrap: true);
        card.m_countdown = Widgets.Label(root, CountdownName, CountdownText(Seconds), new Vector2(0, 40), new Vector2(800, 120),
            FontSizes.Heading, Palette.TextOnDark, bold: true).Require<Text>();
        // Top right, where a player looks for the way out of an ad.
        Widgets.Button(root, CloseButtonName, "CLOSE", new Vector2(400, -840), new Vector2(200, 120), Palette.TextMuted,
            card.CloseEarly, fontSize: FontSizes.Small).Tag(Widgets.CloseControlTag);
        return card;
    }

    public const string RewardedText = "This stands in for a real ad. A reward is given only when it plays to the end.";
    /// <summary>An ad between runs pays nothing, and says so.</summary>
    public const string InterstitialText = "This stands in for a real ad between runs. It gives no reward.";

    public static string CountdownText(int seconds) => "Ad ends in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";

    protected override void Start() => StartRoutine(Countdown());

    private IEnumerator Countdown()
    {
        for (var s = Seconds; s > 0; s--)
        {
            m_countdown!.Value = CountdownText(s);
            yield return Wait.Seconds(1f);
        }
        End(AdResult.Finished);
    }

    public void CloseEarly() => End(AdResult.Skipped);

    private void End(AdResult result)
    {
        if (m_ended) return;
        m_ended = true;
        if (!Owner.IsDestroyed) Owner.Destroy();
        m_onEnd?.Invoke(result);
    }

    // Removed by anything else, the ad broke off: its listener still hears the end.
    protected override void OnDestroy() => End(AdResult.Failed);

    protected override bool WantsUpdate => false;
}
