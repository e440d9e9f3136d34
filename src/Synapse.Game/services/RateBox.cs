/*
 * Turns the player's tap on a review popup button into a saved choice and removes the popup.
 * Rating and declining both set the flag that stops TriggerStoreReview from scheduling more
 * popups.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Services;

/// <summary>The answers of the review popup it sits on.</summary>
public sealed class RateBox : Behaviour
{
    private static readonly SoundClip s_click = new("click");

    private readonly IStoreOpener m_opener;
    private readonly string m_reviewAddress;

    public RateBox(IStoreOpener opener, string reviewAddress)
    {
        m_opener = opener;
        m_reviewAddress = reviewAddress;
    }

    protected override bool WantsUpdate => false;

    public void ClickRateNow()
    {
        // Saved before the store opens, so the answer is already stored when the player leaves the
        // game.
        Ban();
        m_opener.Open(m_reviewAddress);
        Close();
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
}
