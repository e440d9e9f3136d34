using Synapse.Engine;
using Synapse.Game.Profile;

namespace Synapse.Game.Run;

/// <summary>
/// Fades screen elements by their transparency: a new board fades in; a lost run fades the whole game
/// screen out, plays the times-up effect and fades the score screen in ("lost mode" spans all three).
/// Transparency is not inherited, so board elements are faded together with their direct children.
/// </summary>
public sealed class GameFader : Behaviour
{
    private const float FadeInDone = 0.99f;
    private const float FadeOutDone = 0.01f;
    /// <summary>Seconds between the times-up effect and the score screen's fade-in.</summary>
    /// <summary>The score screen fades in as the times-up effect ends, never under it.</summary>
    private const float TimesUpLead = RunTemplates.TimesUpSeconds;

    /// <summary>The score screen's elements.</summary>
    public List<Element> m_nextSceneObjects = new();
    /// <summary>The next board's elements.</summary>
    public List<Element> m_nextLevelObjects = new();
    public List<Element> m_objectsToFadeOut = new();
    public Element? m_timesUpParticles;
    public Element? m_timesUpAnim;
    /// <summary>The placed times-up animation.</summary>
    public Element? m_timesUpAnimObj;
    /// <summary>Seconds both placed effects live.</summary>
    public float m_particleDuration = 2f;
    /// <summary>Transparency units per second.</summary>
    public float m_fadeInSpeed = 2f;
    public float m_fadeOutSpeed = 2f;
    /// <summary>Pause after a finished fade-out; the controllers also wait this long before the next board.</summary>
    public float m_fadeInDelay = 0.5f;
    public SoundClip? m_particlesSFX;
    public SoundClip? m_timesupSFX;
    /// <summary>Run when a normal (not lost) fade-out ends.</summary>
    public ActionList m_fadeOutFinishCallback = new();
    public bool m_isFadingIn;
    public bool m_isFadingOut;
    public float m_fadeInAlpha;
    public float m_fadeOutAlpha = 1f;
    /// <summary>Lost mode.</summary>
    public bool m_wasLostEventCalled;

    protected override void Start()
    {
        var back = BackButton.FindOnScreen(World)?.Owner;
        foreach (var e in m_nextSceneObjects)
            if (e.HasTag(ScreenTags.ScoresScreenUI) && e != back) e.Hide();
    }

    // ----- lists ------------------------------------------------------------------------

    public void AddObject(Element g)
    {
        m_objectsToFadeOut.Add(g);
        SetPressable(g, true);
    }

    public void RemoveObject(Element g) => m_objectsToFadeOut.Remove(g);

    public void AddNextLevelObject(Element g)
    {
        m_nextLevelObjects.Add(g);
        SetAlpha(g, 0f);
    }

    public void ClearObjects()
    {
        m_objectsToFadeOut.Clear();
        m_nextLevelObjects.Clear();
    }

    /// <summary>Adds every shown "GameScreenUI" element to the fade-out list.</summary>
    public void AddUIElements()
    {
        foreach (var e in World.FindAllWithTag(ScreenTags.GameScreenUI)) AddObject(e);
    }

    public void ResetLostEvent() => m_wasLostEventCalled = false;

    // ----- fading -----------------------------------------------------------------------

    public void StartFadeIn()
    {
        m_isFadingIn = true;
        m_fadeInAlpha = 0f;
        if (m_wasLostEventCalled)
        {
            foreach (var e in m_nextSceneObjects)
            {
                if (e.IsDestroyed || e.HasTag(ScreenTags.DoNotFade)) continue;
                e.Show();
                e.Alpha = 0f;
                SetPressable(e, true);
            }
            return;
        }
        foreach (var e in m_nextLevelObjects)
        {
            if (e.IsDestroyed) continue;
            e.Show();
            // Children too: the first fade-in frame comes only after this frame is drawn.
            SetAlpha(e, 0f);
        }
    }

    /// <summary>Ignored during lost mode unless it is itself a lost fade-out, which starts over.</summary>
    public void StartFadeOut(bool isLostEvent)
    {
        if (m_wasLostEventCalled && !isLostEvent) return;
        m_isFadingOut = true;
        m_fadeOutAlpha = 1f;
        m_wasLostEventCalled = isLostEvent;
        if (isLostEvent)
        {
            // A board still fading in fades out with the rest; left running, its last step would
            // clear the lost mark and the score screen would never come.
            m_isFadingIn = false;
            PlaceEffect(m_timesUpParticles);
            GameSound.Play(World, m_particlesSFX);
        }
        foreach (var e in m_objectsToFadeOut) SetPressable(e, false);
    }

    public void StartTimesUp()
    {
        m_timesUpAnimObj = PlaceEffect(m_timesUpAnim);
        GameSound.Play(World, m_timesupSFX);
    }

    protected override bool WantsUpdate => m_isFadingIn || m_isFadingOut;

    protected override void Update(float deltaTime)
    {
        if (m_isFadingIn) FadeIn();
        if (m_isFadingOut) FadeOut();
    }

    /// <summary>One frame of fading in.</summary>
    public void FadeIn()
    {
        var finished = false;
        if (m_fadeInAlpha > FadeInDone)
        {
            m_fadeInAlpha = 1f;
            m_isFadingIn = false;
            finished = true;
        }
        if (m_wasLostEventCalled)
        {
            for (var i = 0; i < m_nextSceneObjects.Count; i++)
                if (!m_nextSceneObjects[i].IsDestroyed) m_nextSceneObjects[i].Alpha = m_fadeInAlpha;
        }
        else
        {
            for (var i = 0; i < m_nextLevelObjects.Count; i++)
                if (!m_nextLevelObjects[i].IsDestroyed) SetAlpha(m_nextLevelObjects[i], m_fadeInAlpha);
        }
        if (finished) m_wasLostEventCalled = false;
        m_fadeInAlpha += m_fadeInSpeed * World.DeltaTime;
    }

    /// <summary>One frame of fading out; a normal fade-out leaves the game screen's controls alone.</summary>
    public void FadeOut()
    {
        if (m_fadeOutAlpha < FadeOutDone)
        {
            m_isFadingOut = false;
            m_fadeOutAlpha = 0f;
            if (m_wasLostEventCalled)
            {
                Invoke(StartTimesUp, m_fadeInDelay);
                Invoke(StartFadeIn, m_fadeInDelay + TimesUpLead);
            }
            else
            {
                m_fadeOutFinishCallback.Invoke();
            }
        }
        for (var i = 0; i < m_objectsToFadeOut.Count; i++)
        {
            var e = m_objectsToFadeOut[i];
            if (e.IsDestroyed) continue;
            var keep = e.HasTag(ScreenTags.DoNotDeactivate);
            if (!m_wasLostEventCalled && (keep || e.HasTag(ScreenTags.GameScreenUI))) continue;
            SetAlpha(e, m_fadeOutAlpha);
            if (m_fadeOutAlpha == 0f && !keep)
            {
                // Hidden at full opacity, so showing it again later needs no fade.
                SetAlpha(e, 1f);
                e.Hide();
            }
        }
        m_fadeOutAlpha -= m_fadeOutSpeed * World.DeltaTime;
    }

    // ----- helpers ----------------------------------------------------------------------

    /// <summary>
    /// Abandons the fades in progress and the lost sequence's pending steps (the player left with the
    /// back button): what was being faded is opaque again, and no score screen comes up afterwards.
    /// </summary>
    public void CancelFades()
    {
        CancelInvoke(nameof(StartTimesUp));
        CancelInvoke(nameof(StartFadeIn));
        foreach (var e in m_objectsToFadeOut)
            if (!e.IsDestroyed) SetAlpha(e, 1f);
        foreach (var e in m_nextSceneObjects)
            if (!e.IsDestroyed) SetAlpha(e, 1f);
        m_isFadingIn = false;
        m_isFadingOut = false;
        m_fadeOutAlpha = 1f;
        m_wasLostEventCalled = false;
    }

    private Element? PlaceEffect(Element? template)
    {
        if (template is null) return null;
        var copy = template.Instantiate(World.ScreenRoot);
        Invoke("RemoveEffect", copy.Destroy, m_particleDuration);
        return copy;
    }

    /// <summary>Sets the transparency of an element and of its direct children.</summary>
    private static void SetAlpha(Element e, float alpha)
    {
        e.Alpha = alpha;
        var children = e.Children;
        for (var i = 0; i < children.Count; i++) children[i].Alpha = alpha;
    }

    private static void SetPressable(Element e, bool pressable)
    {
        if (e.Get<Button>() is { } button) button.Interactable = pressable;
    }

    protected override void OnCopied(CloneMap map)
    {
        m_nextSceneObjects = map.MapList(m_nextSceneObjects);
        m_nextLevelObjects = map.MapList(m_nextLevelObjects);
        m_objectsToFadeOut = map.MapList(m_objectsToFadeOut);
        m_timesUpAnimObj = null;
        m_fadeOutFinishCallback = m_fadeOutFinishCallback.CopyWith(map);
    }
}
