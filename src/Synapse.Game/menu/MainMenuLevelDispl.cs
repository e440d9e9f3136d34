using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Menu;

/// <summary>
/// Writes "Level N" of each skill on the games list. Every game card of a skill carries one of that
/// skill's labels, so each field holds the labels of one skill.
/// </summary>
public sealed class MainMenuLevelDispl : Behaviour
{
    public List<Text> m_mathCategoryLabel = new();
    public List<Text> m_visualCategoryLabel = new();
    public List<Text> m_tacticalCategoryLabel = new();
    public List<Text> m_fastCategoryLabel = new();
    public List<Text> m_memoryCategoryLabel = new();

    protected override bool WantsUpdate => false;

    public List<Text> LabelsOf(Category category) =>
        MiniGames.Pick(category, ref m_mathCategoryLabel, ref m_visualCategoryLabel, ref m_tacticalCategoryLabel, ref m_fastCategoryLabel, ref m_memoryCategoryLabel);

    protected override void Awake()
    {
        if (World.Shared.Get<SaveManager>() is not { } saves) return;
        foreach (var category in MiniGames.Categories)
        {
            var text = LevelText(saves.m_savedData, category);
            foreach (var label in LabelsOf(category)) label.Value = text;
        }
    }

    /// <summary>"Level " and the skill's level, read through the level curve with no new points.</summary>
    public static string LevelText(SavedData d, Category category) =>
        "Level " + CurrentLevel(d, category).ToString(CultureInfo.InvariantCulture);

    public static int CurrentLevel(SavedData d, Category category) =>
        d.calculateLevel(ref CategoryFields.Level(d, category), ref CategoryFields.PointsLeft(d, category), 0);
}
