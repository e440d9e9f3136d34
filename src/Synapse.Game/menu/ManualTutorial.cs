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

    public void StartTutorial()
    {
        // The menu opens on tab 0 already: no switch, so no click while the loading screen is up.
        if (m_navigationBar is { m_currentSceneIdx: not 0 } bar) bar.ChangeScene(0);
        m_tutorialIdx = 0;
        ShowPanel(0);
    }

    /// <summary>The panels' "next": the following panel, or the end of the walkthrough after the last one.</summary>
    public void NextTutorialStep()
    {
        if (m_tutorialIdx < m_manualTutorialSteps.Count) m_manualTutorialSteps[m_tutorialIdx].Hide();
        m_tutorialIdx++;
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
