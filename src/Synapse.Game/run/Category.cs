/*
 * Maps a skill category to its fields in the player's profile and to its display colours. The
 * three field accessors hold no state: each returns a reference into the SavedData passed in, so
 * assigning through it changes the profile in memory at once, while saving stays with the caller.
 * The highlight colour is derived from the accent, so changing an accent changes both.
 */
using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>The five skill categories; each mini-game credits one.</summary>
public enum Category
{
    Math = 0,
    Visual = 1,
    Tactical = 2,
    Fast = 3,
    Memory = 4,
}

/// <summary>Where a category keeps its level, points-left and running total in the profile.</summary>
public static class CategoryFields
{
    /// <summary>
    /// A caller must keep the result as a ref; copied into a plain int, later changes no longer
    /// reach the profile.
    /// </summary>
    public static ref int Level(SavedData d, Category c)
    {
        switch (c)
        {
            case Category.Math: return ref d.m_mathCategoryLevel;
            case Category.Visual: return ref d.m_visualCategoryLevel;
            case Category.Tactical: return ref d.m_tacticalCategoryLevel;
            case Category.Fast: return ref d.m_fastCategoryLevel;
            // Memory shares this branch with undefined values: (Category)7 would read and write
            // Memory's level rather than throw.
            default: return ref d.m_memoryCategoryLevel;
        }
    }

    /// <summary>
    /// Pairs with Level as the ref arguments of SavedData.calculateLevel: at level 1 with 10
    /// points, adding 10 reaches 20, spends 15 and leaves 5 at level 2.
    /// </summary>
    public static ref int PointsLeft(SavedData d, Category c)
    {
        switch (c)
        {
            case Category.Math: return ref d.m_mathCategoryPointsLeft;
            case Category.Visual: return ref d.m_visualCategoryPointsLeft;
            case Category.Tactical: return ref d.m_tacticalCategoryPointsLeft;
            case Category.Fast: return ref d.m_fastCategoryPointsLeft;
            default: return ref d.m_memoryCategoryPointsLeft;
        }
    }

    /// <summary>
    /// calculateLevel doesn't touch this total, so it must be raised separately.
    /// </summary>
    public static ref int AllPoints(SavedData d, Category c)
    {
        switch (c)
        {
            case Category.Math: return ref d.m_mathCategoryAllPoints;
            case Category.Visual: return ref d.m_visualCategoryAllPoints;
            case Category.Tactical: return ref d.m_tacticalCategoryAllPoints;
            case Category.Fast: return ref d.m_fastCategoryAllPoints;
            default: return ref d.m_memoryCategoryAllPoints;
        }
    }

    /// <summary>The category's accent colour (opaque).</summary>
    public static Rgba Accent(Category c) => c switch
    {
        Category.Math => Palette.Math,
        Category.Visual => Palette.Visual,
        Category.Tactical => Palette.Tactical,
        Category.Fast => Palette.Fast,
        _ => Palette.Memory,
    };

    /// <summary>The colour of a newly entered best-score row.</summary>
    public static Rgba Highlight(Category c) => Accent(c).WithAlpha(200);
}
