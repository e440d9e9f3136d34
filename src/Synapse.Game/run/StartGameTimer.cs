using Synapse.Engine;

namespace Synapse.Game.Run;

/// <summary>
/// The three-two-one before a run, on the countdown panel (which also carries a <see cref="MenuPanelMove"/>):
/// one label animation a second, then the panel slides away and the end-of-counting actions start the run.
/// </summary>
public sealed class StartGameTimer : Behaviour
{
    public const string NumberAnimation = "Number3";
    /// <summary>Seconds from the first number to the end of counting.</summary>
    public const float Duration = 3f;

    /// <summary>The number labels in the order they play.</summary>
    public List<Element> m_numberLabels = new();
    /// <summary>The next label to play.</summary>
    public int m_currentAnimationIndex;
    public ActionList m_endOfCountingCallback = new();
    /// <summary>Between the first number and the end of counting: the countdown can still be called off.</summary>
    public bool m_isCounting;

    public void StartCounting()
    {
        m_isCounting = true;
        PlayLabelAnimation();
        Invoke(PlayLabelAnimation, 1f);
        Invoke(PlayLabelAnimation, 2f);
        Invoke(MoveOutPanel, Duration);
    }

    public void PlayLabelAnimation()
    {
        if (m_currentAnimationIndex < m_numberLabels.Count)
            m_numberLabels[m_currentAnimationIndex].Get<Animator>()?.Play(NumberAnimation);
        m_currentAnimationIndex++;
    }

    public void MoveOutPanel()
    {
        m_isCounting = false;
        m_currentAnimationIndex = 0;
        Owner.Get<MenuPanelMove>()?.StartMoveOut();
        m_endOfCountingCallback.Invoke();
    }

    /// <summary>Calls the countdown off before its end: the panel slides away and no run starts. False once counting has ended.</summary>
    public bool Cancel()
    {
        if (!m_isCounting) return false;
        m_isCounting = false;
        CancelInvoke();
        m_currentAnimationIndex = 0;
        Owner.Get<MenuPanelMove>()?.StartMoveOut();
        return true;
    }

    protected override bool WantsUpdate => false;

    protected override void OnCopied(CloneMap map)
    {
        m_numberLabels = map.MapList(m_numberLabels);
        m_endOfCountingCallback = m_endOfCountingCallback.CopyWith(map);
    }
}
