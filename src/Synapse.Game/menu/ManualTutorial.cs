using Synapse.Engine;
using Synapse.Game.Profile;

namespace Synapse.Game.Menu;

/// <summary>
/// The walkthrough of the main menu: panels shown one after another, some of them on another tab.
/// It starts on every opening of the menu until the player has finished or skipped it once.
/// </summary>
public sealed class ManualTutorial : Behaviour
{
    public List<Element> m_manualTutorialSteps = new();
    public NavigationBar? m_navigationBar;
    public int m_tutorialIdx;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        foreach (var panel in m_manualTutorialSteps) panel.Hide();
        if (World.Shared.Get<SaveManager>()?.m_savedData.m_playManualTutorial == true) StartTutorial();
    }

    /// <summary>How far the walkthrough got this session: a game opened mid-tour does not send it back to its first panel.</summary>
    private sealed class Place
    {
        public int Panel;
    }

    private Place SessionPlace
    {
        get
        {
            if (World.Shared.Get<Place>() is { } place) return place;
            place = new Place();
            World.Shared.TryRegister(place);
            return place;
        }
    }

    public void StartTutorial()
    {
        m_tutorialIdx = Math.Clamp(SessionPlace.Panel, 0, Math.Max(0, m_manualTutorialSteps.Count - 1));
        // The menu opens on tab 0 already: no switch, so no click while the loading screen is up.
        var tab = TabOf(m_tutorialIdx);
        if (m_navigationBar is { } bar && bar.m_currentSceneIdx != tab) bar.ChangeScene(tab);
        ShowPanel(m_tutorialIdx);
    }

    /// <summary>The tab a panel talks about.</summary>
    private static int TabOf(int panel) => panel switch { 4 => 2, 5 => 1, _ => 0 };

    /// <summary>The panels' "next": the following panel, or the end of the walkthrough after the last one.</summary>
    public void NextTutorialStep()
    {
        if (m_tutorialIdx < m_manualTutorialSteps.Count) m_manualTutorialSteps[m_tutorialIdx].Hide();
        m_tutorialIdx++;
        SessionPlace.Panel = m_tutorialIdx;
        if (m_tutorialIdx < m_manualTutorialSteps.Count) ShowPanel(m_tutorialIdx);
        else Finish();
        // The panels that talk about another tab bring it to the front.
        switch (m_tutorialIdx)
        {
            case 2 or 6: m_navigationBar?.ChangeScene(0); break;
            case 4: m_navigationBar?.ChangeScene(2); break;
            case 5: m_navigationBar?.ChangeScene(1); break;
        }
    }

    public void SkipManualTutorial()
    {
        Finish();
        foreach (var panel in m_manualTutorialSteps) panel.Hide();
    }

    private void Finish()
    {
        var saves = World.Shared.Require<SaveManager>();
        saves.m_savedData.m_playManualTutorial = false;
        saves.Save();
    }

    private void ShowPanel(int idx)
    {
        if (idx >= m_manualTutorialSteps.Count) return;
        var panel = m_manualTutorialSteps[idx];
        panel.Show();
        panel.BringToFront();
    }
}
