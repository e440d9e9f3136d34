using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Menu;

/// <summary>The five skills on the player's page: each text reads the skill's name, a line break and its level.</summary>
public sealed class ReadSkills : Behaviour
{
    public Text? m_mathSkill;
    public Text? m_tacticalSkill;
    public Text? m_fastSkill;
    public Text? m_memorySkill;
    public Text? m_visualSkill;

    protected override bool WantsUpdate => false;

    protected override void Awake() => FillSkills();

    /// <summary>The text of a skill, to set when the page is built.</summary>
    public ref Text? SkillOf(Category category) =>
        ref MiniGames.Pick(category, ref m_mathSkill, ref m_visualSkill, ref m_tacticalSkill, ref m_fastSkill, ref m_memorySkill);

    public void FillSkills()
    {
        if (World.Shared.Get<SaveManager>() is not { } saves) return;
        foreach (var category in MiniGames.Categories)
            if (SkillOf(category) is { } text) text.Value = SkillText(saves.m_savedData, category);
    }

    public static string SkillText(SavedData d, Category category) =>
        MiniGames.Name(category) + "\n" + MainMenuLevelDispl.CurrentLevel(d, category).ToString(CultureInfo.InvariantCulture);
}
