using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Game.Menu;

/// <summary>One tab button: the element that takes the tap, its picture and caption, and the mark shown while it is selected.</summary>
public sealed record NavigationTab(Element Button, Image Image, Text Text, Element? SelectedMark = null);

/// <summary>
/// The tab bar: one button per tab page. The selected tab's picture and caption take the selected
/// colour (and its mark shows, so the choice does not rest on colour alone); exactly one page is shown.
/// </summary>
public sealed class NavigationBar : Behaviour
{
    public const string GlowClip = "GamesButtonGlow";

    /// <summary>Index = tab number.</summary>
    public List<NavigationTab> m_buttons = new();
    /// <summary>The tab pages, same indices as <see cref="m_buttons"/>.</summary>
    public List<Element> m_sceneParents = new();
    public int m_currentSceneIdx;
    public Rgba m_selectedColorImage = new(255, 255, 255, 255);
    public Rgba m_unselectedColorImage = new(37, 112, 128, 255);
    public SoundClip? m_btnClickSFX = new("click");

    protected override bool WantsUpdate => false;

    protected override void Awake() => DisplayGameScreen();

    /// <summary>The bar as it starts: tab 0 selected and shown, every other tab unselected and hidden.</summary>
    public void DisplayGameScreen()
    {
        foreach (var tab in m_buttons) Paint(tab, selected: false);
        foreach (var page in m_sceneParents) page.Hide();
        if (m_buttons.Count > 0) Paint(m_buttons[0], selected: true);
        if (m_sceneParents.Count > 0) ShowPage(m_sceneParents[0]);
        m_currentSceneIdx = 0;
    }

    /// <summary>
    /// A tab button's tap: the click and the button's glow, then the switch. Tapping the tab that is
    /// already selected only clicks and glows. An index with no tab is ignored.
    /// </summary>
    public void ChangeScene(int idx)
    {
        ButtonClickAudio();
        if (idx < 0 || idx >= m_buttons.Count || idx >= m_sceneParents.Count)
        {
            World.Log.Write($"There is no tab {idx}; the tab bar stays on tab {m_currentSceneIdx}.");
            return;
        }
        m_buttons[idx].Button.Get<Animator>()?.Play(GlowClip);
        if (idx == m_currentSceneIdx) return;
        ChangeButtonColor(idx);
        DisplayScene(idx);
        m_currentSceneIdx = idx;
        // The history's file is opened and read on its worker while the player looks at the page, so
        // that PROGRESS opens on a warm read.
        if (idx == SceneLoader.PlayerTab) _ = HistoryManager.Of(World)?.ReadAllLater();
    }

    public void ChangeButtonColor(int sceneIdx)
    {
        Paint(m_buttons[m_currentSceneIdx], selected: false);
        Paint(m_buttons[sceneIdx], selected: true);
    }

    public void DisplayScene(int sceneIdx)
    {
        m_sceneParents[m_currentSceneIdx].Hide();
        ShowPage(m_sceneParents[sceneIdx]);
    }

    public void ButtonClickAudio() => GameSound.Play(World, m_btnClickSFX, GameSound.ClickVolume);

    private static void ShowPage(Element page)
    {
        page.Show();
        page.Get<ScrollView>()?.ScrollTo(System.Numerics.Vector2.Zero);
    }

    private void Paint(NavigationTab tab, bool selected)
    {
        var color = selected ? m_selectedColorImage : m_unselectedColorImage;
        tab.Image.Color = color;
        tab.Image.PictureColor = color;
        tab.Text.Color = color;
        tab.SelectedMark?.SetActive(selected);
    }
}
