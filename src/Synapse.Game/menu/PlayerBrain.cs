using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Menu;

/// <summary>
/// The brain on the player's page: one part per skill, each opening a panel that explains the skill.
/// Coming to the page also runs the daily check, so the streak shown there is today's.
/// </summary>
public sealed class PlayerBrain : Behaviour
{
    public const string ActiveFlag = "activeOnScene";

    public Element? m_mathInfo;
    public Element? m_tacticalInfo;
    public Element? m_visualInfo;
    public Element? m_fastInfo;
    public Element? m_memoryInfo;

    protected override bool WantsUpdate => false;

    protected override void Awake() => World.Shared.Get<DailyStreak>()?.CalculateDailyStreak();

    public void ShowMathInfo(bool show) => ShowInfo(m_mathInfo, show);
    public void ShowTacticalInfo(bool show) => ShowInfo(m_tacticalInfo, show);
    public void ShowVisualInfo(bool show) => ShowInfo(m_visualInfo, show);
    public void ShowFastInfo(bool show) => ShowInfo(m_fastInfo, show);
    public void ShowMemoryInfo(bool show) => ShowInfo(m_memoryInfo, show);

    public void ShowInfo(Category category, bool show) => ShowInfo(InfoOf(category), show);

    /// <summary>The explanation panel of a skill, to set when the page is built.</summary>
    public ref Element? InfoOf(Category category) =>
        ref MiniGames.Pick(category, ref m_mathInfo, ref m_visualInfo, ref m_tacticalInfo, ref m_fastInfo, ref m_memoryInfo);

    /// <summary>A part of the brain was tapped: its panel opens and any other one closes.</summary>
    public void ShowOnly(Category category)
    {
        foreach (var other in MiniGames.Categories)
            if (other != category) ShowInfo(other, false);
        ShowInfo(category, true);
    }

    // The flag drives the panel's entrance; a closed panel is also hidden so that its close button takes no taps.
    private static void ShowInfo(Element? panel, bool show)
    {
        if (panel is null) return;
        if (show)
        {
            panel.Show();
            panel.BringToFront();
        }
        panel.Get<Animator>()?.SetBool(ActiveFlag, show);
        if (!show) panel.Hide();
    }
}
