using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Services;

/// <summary>
/// The answers of the review popup it sits on. Rating counts (the prompt never comes again) only once
/// the store page opened; where it cannot be opened the popup says where to rate instead.
/// </summary>
public sealed class RateBox : Behaviour
{
    /// <summary>
    /// How long an opener that has not finished is waited for. One still running then shows the page
    /// itself (a browser it waits for), so that counts as opened.
    /// </summary>
    public const float OpenerPatienceSeconds = 2f;

    private static readonly SoundClip s_click = new("click");

    private readonly IStoreOpener m_opener;
    private readonly string m_reviewAddress;
    private StoreOpening? m_opening;
    private float m_waited;

    /// <summary>The question and its answers; hidden when the popup says where to rate.</summary>
    public Element? m_ask;
    /// <summary>The address to rate at, shown when the store page could not be opened.</summary>
    public Element? m_whereToRate;
    public Text? m_rateNowText;

    public RateBox(IStoreOpener opener, string reviewAddress)
    {
        m_opener = opener;
        m_reviewAddress = reviewAddress;
    }

    protected override bool WantsUpdate => m_opening is not null;

    protected override void Update(float deltaTime)
    {
        m_waited += deltaTime;
        Settle();
    }

    public void ClickRateNow()
    {
        // One try at a time: a second press while the opener works would open the page twice.
        if (m_opening is not null) return;
        GameSound.Play(World, s_click, GameSound.ClickVolume);
        m_opening = m_opener.Open(m_reviewAddress);
        m_waited = 0f;
        if (m_rateNowText is not null) m_rateNowText.Value = ReviewPopup.OpeningCaption;
        Settle();
    }

    public void ClickNoThanks()
    {
        Ban();
        Close();
    }

    /// <summary>
    /// Leaves the flag unset, so a later fifth trigger offers the popup again.
    /// </summary>
    public void ClickLater() => Close();

    public void ClosePupUp() => Close();

    private void Settle()
    {
        if (m_opening is not { } opening || (!opening.IsDone && m_waited < OpenerPatienceSeconds)) return;
        m_opening = null;
        if (!opening.IsDone || opening.Opened)
        {
            Ban();
            Owner.Destroy();
            return;
        }
        World.Log.Write($"Store page: {opening.FailureReason}; the review popup shows the address {m_reviewAddress} instead.");
        m_ask?.Hide();
        m_whereToRate?.Show();
    }

    private void Ban()
    {
        var saves = World.Shared.Require<SaveManager>();
        saves.m_savedData.m_storeReviewBanned = true;
        saves.Save();
    }

    private void Close()
    {
        GameSound.Play(World, s_click, GameSound.ClickVolume);
        Owner.Destroy();
    }

    protected override void OnCopied(CloneMap map)
    {
        m_ask = map.Map(m_ask);
        m_whereToRate = map.Map(m_whereToRate);
        m_rateNowText = map.Map(m_rateNowText);
        m_opening = null;
    }
}
