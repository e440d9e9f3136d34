using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// Plays one named animation on every animator of its copy as soon as the copy is placed, and
/// removes the copy after <see cref="m_lifetime"/> seconds (0 leaves the removal to whoever placed it).
/// Copies that the run places again and again ("+N" texts) must not pile up over a long run.
/// </summary>
public sealed class OneShotEffect : Behaviour, IQueuedCard
{
    public string m_clip = "";
    public float m_lifetime;

    protected override void Awake() => OnCardShown();

    /// <summary>A card that waited its turn plays and counts its lifetime from when it shows.</summary>
    public void OnCardShown()
    {
        CancelInvoke(Remove);
        PlayAll(Owner);
        if (m_lifetime > 0f) Invoke(Remove, m_lifetime);
    }

    public void Remove() => Owner.Destroy();

    private void PlayAll(Element e)
    {
        e.Get<Animator>()?.Play(m_clip);
        foreach (var child in e.Children) PlayAll(child);
    }

    protected override bool WantsUpdate => false;
}
