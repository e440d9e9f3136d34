using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Run;

/// <summary>A number field of the profile that belongs to one game (its unlocked start level).</summary>
public delegate ref int ProfileNumber(SavedData d);

/// <summary>A flag of the profile that belongs to one game (its tutorial was played).</summary>
public delegate ref bool ProfileFlag(SavedData d);

/// <summary>
/// Everything the menu, the run kit and the tests ask about one mini-game, stated once: its screen and
/// card, its skill, its fields in the profile, its animation flag and board tag, its start levels and
/// when each opens. The ten records are listed in the menu's list of games.
/// </summary>
public sealed record MiniGame
{
    /// <summary>The screen's name, e.g. "Kakurasu".</summary>
    public required string Screen { get; init; }
    /// <summary>The name on the game's card, e.g. "Numbers Tab"; its screen's top bar shows it in capitals.</summary>
    public required string Title { get; init; }
    public required Category Category { get; init; }
    /// <summary>One line about the game, under its card's title.</summary>
    public required string Tagline { get; init; }
    /// <summary>The game's top-five table.</summary>
    public required Func<SavedData, int[]> BestScores { get; init; }
    /// <summary>The profile's record of how far the game's start levels are open (each game counts it its own way, see <see cref="IsStartLevelOpen"/>).</summary>
    public required ProfileNumber UnlockedLevel { get; init; }
    public required ProfileFlag TutorialPlayed { get; init; }
    /// <summary>The how-to-play button's glow flag, e.g. "GlowKakurasuTutorial".</summary>
    public required string GlowFlag { get; init; }
    /// <summary>The tag every board element carries, e.g. "KakurasuGridElem".</summary>
    public required string BoardTag { get; init; }
    /// <summary>The start-level buttons, 1 to 12, in order.</summary>
    public required IReadOnlyList<StartLevel> StartLevels { get; init; }
    /// <summary>Whether start-level button <c>index</c> is open, given the profile's <see cref="UnlockedLevel"/>; by default the buttons up to that index.</summary>
    public Func<int, int, bool> IsStartLevelOpen { get; init; } = static (unlocked, index) => index <= unlocked;
    /// <summary>The start menu's line under its heading: what a higher start level brings in this game.</summary>
    public string StartHint { get; init; } = "Higher start levels bring bigger boards. Finish a level stage in a run to unlock the next one.";
    /// <summary>The pause card's line: what stands still while the game is paused.</summary>
    public string PauseText { get; init; } = "The clock is stopped.";
    /// <summary>The banner when a run ends.</summary>
    public string EndBanner { get; init; } = "TIME'S UP!";

    /// <summary>Builds the game's screen around its controller; null while the game is not built (its card says "Coming soon").</summary>
    public Action<Element, GamePlatform, MiniGame>? Build { get; init; }

    /// <summary>The title as the game screen's top bar shows it.</summary>
    public string Heading => Title.ToUpperInvariant();
}
