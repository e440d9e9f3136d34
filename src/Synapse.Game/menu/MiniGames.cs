/*
 * Holds one MiniGame record per game and the lookups that run over them. Each record ties a screen
 * name to its menu texts, its fields in the saved profile, its board tag and the Build method of
 * its screen. The profile is reached through static lambdas that receive it as d, so the records
 * keep no player state of their own. The records feed All, which Find and In scan, and TrainedBy
 * builds its text from In. Static fields initialise from top to bottom, so the records have to
 * stay above All.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;

namespace Synapse.Game.Menu;

/// <summary>
/// The ten mini-games, in the order the games list shows them: grouped by skill, Math first. Each
/// record states once what the menu, the run kit and the tests ask of its game.
/// </summary>
public static class MiniGames
{
    /// <summary>
    /// UnlockedLevel and TutorialPlayed return a ref to the profile's field, so a caller can both
    /// read the value and write it back through the same lambda. BestScores hands out the field's
    /// value only. IsStartLevelOpen, StartHint, PauseText and EndBanner are not set here, which
    /// leaves them at whatever MiniGame itself gives them.
    /// </summary>
    public static readonly MiniGame Kakurasu = new()
    {
        Screen = "Kakurasu", Title = "Kakurasu", Category = Category.Math, Tagline = "Shade cells so rows and columns add up.",
        BestScores = static d => d.m_kakurasuBestScores, UnlockedLevel = static d => ref d.m_kakurasuLevel,
        TutorialPlayed = static d => ref d.m_wasKakurasuTutorialPlayed, GlowFlag = "GlowKakurasuTutorial",
        BoardTag = Games.Kakurasu.Grid.ElementTag, StartLevels = Games.Kakurasu.KakurasuLayout.StartLevelButtons,
        Build = Games.Kakurasu.KakurasuScreen.Build,
    };

    /// <summary>
    /// The saved value is a count while index starts at 0, hence the strict comparison: when the
    /// clamped count is 3, buttons 0, 1 and 2 are open and button 3 is closed.
    /// </summary>
    public static readonly MiniGame Skyscrapers = new()
    {
        Screen = "Skyscrapers", Title = "Skyscrapers", Category = Category.Math, Tagline = "Place towers so each side sees its count.",
        BestScores = static d => d.m_skyscrapersBestScores, UnlockedLevel = static d => ref d.m_skyscrapersLevel,
        TutorialPlayed = static d => ref d.m_wasSkyscrapersTutorialPlayed, GlowFlag = "GlowSkyscrapersTutorial",
        BoardTag = Games.Skyscrapers.SkyscrapersGrid.ElementTag, StartLevels = Games.Skyscrapers.SkyscrapersLayout.StartLevelButtons,
        // The profile counts the open start levels.
        IsStartLevelOpen = static (unlocked, index) => index < Games.Skyscrapers.SkyscrapersLevels.ClampStartLevel(unlocked),
        // Several start levels share a size; what grows between them is how few cells are given.
        StartHint = "Higher start levels bring bigger boards and fewer given cells. Play through a start level in a run to unlock the next one.",
        Build = Games.Skyscrapers.SkyscrapersScreen.Build,
    };

    /// <summary>
    /// The saved level is not itself a number of buttons. UnlockedStartLevels turns it into one
    /// first, and the zero-based index is compared with that result: a result of 2 opens buttons 0
    /// and 1.
    /// </summary>
    public static readonly MiniGame NumbersTab = new()
    {
        Screen = "NumbersTab", Title = "Numbers Tab", Category = Category.Visual, Tagline = "Turn panels until all edges agree.",
        BestScores = static d => d.m_numbersTabBestScores, UnlockedLevel = static d => ref d.m_numbersTabLevel,
        TutorialPlayed = static d => ref d.m_wasNumbersTabTutorialPlayed, GlowFlag = "GlowNumbersTabTutorial",
        BoardTag = Games.NumbersTab.PanelBoard.ElementTag, StartLevels = Games.NumbersTab.NumbersTabLayout.StartLevelButtons,
        // The profile keeps the highest level reached.
        IsStartLevelOpen = static (highest, index) => index < Games.NumbersTab.NumbersTabLevels.UnlockedStartLevels(highest),
        // The boards do not grow with every start level (3×3, then 3×2, then 3×3): the hint says what does.
        StartHint = "From 2×2 boards with two locked panels to 3×3 boards with one. Reach a start level in a run to unlock it.",
        Build = Games.NumbersTab.NumbersTabScreen.Build,
    };

    /// <summary>
    /// Here the saved value is a stage on the same zero-based scale as the buttons, not a count, so
    /// the comparison includes equality. A clamped stage of 2 opens buttons 0, 1 and 2; with a
    /// strict comparison the stage just reached would stay closed.
    /// </summary>
    public static readonly MiniGame Network = new()
    {
        Screen = "Network", Title = "Network", Category = Category.Visual, Tagline = "Turn pipes until every link is closed.",
        BestScores = static d => d.m_networkBestScores, UnlockedLevel = static d => ref d.m_networkLevel,
        TutorialPlayed = static d => ref d.m_wasNetworkTutorialPlayed, GlowFlag = "GlowNetworkTutorial",
        BoardTag = Games.Network.NetworkBoard.ElementTag, StartLevels = Games.Network.NetworkLayout.StartLevelButtons,
        IsStartLevelOpen = static (stage, index) => index <= Games.Network.StageLadder.ClampStage(stage),
        StartHint = "Each start level is one tile wider, 2×2 to 7×7. Solve a stage's boards in a run to unlock the next.",
        Build = Games.Network.NetworkScreen.Build,
    };

    /// <summary>
    /// The rule is passed as a method group, so IsStartLevelOpen of NeighboursLevels receives the
    /// arguments in the delegate's order: the saved value first, then the button index.
    /// </summary>
    public static readonly MiniGame Neighbours = new()
    {
        Screen = "Neighbours", Title = "Neighbours", Category = Category.Tactical, Tagline = "Fill the square; a diamond means one apart.",
        BestScores = static d => d.m_neighboursBestScores, UnlockedLevel = static d => ref d.m_neighboursLevel,
        TutorialPlayed = static d => ref d.m_wasNeighboursTutorialPlayed, GlowFlag = "GlowNeighboursTutorial",
        BoardTag = Games.Neighbours.GridManager.ElementTag, StartLevels = Games.Neighbours.NeighboursLayout.StartLevelButtons,
        IsStartLevelOpen = Games.Neighbours.NeighboursLevels.IsStartLevelOpen,
        // Two start levels share each size: the second gives fewer digits.
        StartHint = "Higher start levels give fewer digits, then bigger boards. Finish a level stage in a run to unlock the next one.",
        Build = Games.Neighbours.NeighboursScreen.Build,
    };

    /// <summary>
    /// The glow flag reads "GlowShipTutorial", without the s of the screen name, so it cannot be
    /// composed from Screen and has to be spelled out in the record.
    /// </summary>
    public static readonly MiniGame Ships = new()
    {
        Screen = "Ships", Title = "Ships", Category = Category.Tactical, Tagline = "Find the hidden fleet from its counts.",
        BestScores = static d => d.m_shipsBestScores, UnlockedLevel = static d => ref d.m_shipsLevel,
        TutorialPlayed = static d => ref d.m_wasShipsTutorialPlayed, GlowFlag = "GlowShipTutorial",
        BoardTag = Games.Ships.BoardCreator.ElementTag, StartLevels = Games.Ships.ShipsLayout.StartLevelButtons,
        Build = Games.Ships.ShipsScreen.Build,
    };

    /// <summary>
    /// The profile keeps a size here. The delegate passes the saved value first, but
    /// IsButtonUnlocked takes the button index first, so the lambda swaps the two.
    /// </summary>
    public static readonly MiniGame PatternSearch = new()
    {
        Screen = "PatternSearch", Title = "Pattern Search", Category = Category.Fast, Tagline = "Spot the one box that matches the card.",
        BestScores = static d => d.m_patternSearchBestScores, UnlockedLevel = static d => ref d.m_patternSearchLevel,
        TutorialPlayed = static d => ref d.m_wasPatternSearchTutorialPlayed, GlowFlag = "GlowPatternSearchTutorial",
        BoardTag = Games.PatternSearch.PatternSearchBoard.ElementTag, StartLevels = Games.PatternSearch.PatternSearchLayout.StartLevelButtons,
        IsStartLevelOpen = static (size, index) => Games.PatternSearch.RunProgress.IsButtonUnlocked(index, size),
        Build = Games.PatternSearch.PatternSearchScreen.Build,
    };

    /// <summary>
    /// When ClampUnlocked gives 1, only button 0 is open. PauseText and EndBanner are set because
    /// this game words its pause and its end in its own way.
    /// </summary>
    public static readonly MiniGame Warehouse = new()
    {
        Screen = "Warehouse", Title = "Warehouse", Category = Category.Fast, Tagline = "Count the boxes of one colour inside.",
        BestScores = static d => d.m_warehouseBestScores, UnlockedLevel = static d => ref d.m_warehouseLevel,
        TutorialPlayed = static d => ref d.m_wasWarehouseTutorialPlayed, GlowFlag = "GlowWarehouseTutorial",
        BoardTag = Games.Warehouse.GameArea.ElementTag, StartLevels = Games.Warehouse.WarehouseLayout.StartLevelButtons,
        // The profile counts the open start levels.
        IsStartLevelOpen = static (unlocked, index) => index < Games.Warehouse.WarehouseLevels.ClampUnlocked(unlocked),
        // No clock and no boards: a run ends on a wrong count, and higher levels bring colours and busier belts.
        StartHint = "Higher start levels bring more colours and busier belts. Answer a level's questions in a run to unlock the next one.",
        PauseText = "The belt is stopped.",
        EndBanner = "MISCOUNT!",
        Build = Games.Warehouse.WarehouseScreen.Build,
    };

    /// <summary>
    /// The saved value is a number of symbols, not a button number. IsStartButtonUnlocked relates
    /// the two and takes the index first, so the arguments change places on the way.
    /// </summary>
    public static readonly MiniGame ChainOfSymbols = new()
    {
        Screen = "ChainOfSymbols", Title = "Chain of Symbols", Category = Category.Memory, Tagline = "Memorise a chain of symbols, rebuild it.",
        BestScores = static d => d.m_chainOfSymbolsBestScores, UnlockedLevel = static d => ref d.m_chainOfSymbolsLevel,
        TutorialPlayed = static d => ref d.m_wasChainTutorialPlayed, GlowFlag = "GlowChainOfSymbolsTutorial",
        BoardTag = Games.ChainOfSymbols.ChainOfSymbols.ElementTag, StartLevels = Games.ChainOfSymbols.ChainOfSymbolsLayout.StartLevelButtons,
        IsStartLevelOpen = static (symbols, index) => Games.ChainOfSymbols.ChainRunRules.IsStartButtonUnlocked(index, symbols),
        StartHint = "Higher start levels bring longer chains. Three chains of a length in a run open the next one.",
        PauseText = "The clock and the memorising time stand still.",
        Build = Games.ChainOfSymbols.ChainOfSymbolsScreen.Build,
    };

    /// <summary>
    /// The table gives, for each button, the level that opens it, and reaching exactly that level
    /// is enough: with an entry of 5, a saved 5 opens the button and a 4 does not. An index the
    /// table does not hold throws, so it needs an entry for every start button that is asked about.
    /// </summary>
    public static readonly MiniGame RotatingMatrix = new()
    {
        Screen = "RotatingMatrix", Title = "Rotating Matrix", Category = Category.Memory, Tagline = "Remember the lit boxes as the grid turns.",
        BestScores = static d => d.m_rotatingMatrixBestScores, UnlockedLevel = static d => ref d.m_rotatingMatrixLevel,
        TutorialPlayed = static d => ref d.m_wasRotatingMatrixTutorialPlayed, GlowFlag = "GlowRotatingMatrixTutorial",
        BoardTag = Games.RotatingMatrix.Grid.ElementTag, StartLevels = Games.RotatingMatrix.RotatingMatrixLayout.StartLevelButtons,
        IsStartLevelOpen = static (reached, index) => reached >= Games.RotatingMatrix.RotatingMatrixRules.m_mapLevelToButton[index],
        StartHint = "Higher start levels bring bigger grids and more boxes. Ten boards of a stage in a run open the next one.",
        PauseText = "The clock stands still, and so does the grid.",
        Build = Games.RotatingMatrix.RotatingMatrixScreen.Build,
    };

    /// <summary>
    /// A new record must also be listed here, or Find, In and TrainedBy will not see it. Placed
    /// above the records, this list would be filled with nulls, since their initialisers would not
    /// have run yet.
    /// </summary>
    public static readonly IReadOnlyList<MiniGame> All =
        [Kakurasu, Skyscrapers, NumbersTab, Network, Neighbours, Ships, PatternSearch, Warehouse, ChainOfSymbols, RotatingMatrix];

    /// <summary>The skills in the order the menu shows them.</summary>
    public static readonly IReadOnlyList<Category> Categories =
        [Category.Math, Category.Visual, Category.Tactical, Category.Fast, Category.Memory];

    /// <summary>The game whose screen has this name, or null.</summary>
    public static MiniGame? Find(string screen)
    {
        // The match is on Screen, exact and case-sensitive: "NumbersTab" finds its game, while the
        // title "Numbers Tab" does not.
        foreach (var g in All)
            if (g.Screen == screen) return g;
        return null;
    }

    /// <summary>
    /// Lazy: the scan runs while the caller enumerates, and again on each new enumeration. Games
    /// keep their order from All, so Math yields Kakurasu, then Skyscrapers.
    /// </summary>
    public static IEnumerable<MiniGame> In(Category category)
    {
        foreach (var game in All)
            if (game.Category == category) yield return game;
    }

    /// <summary>The skill's name as headings and the brain show it ("Math").</summary>
    public static string Name(Category category) => category.ToString();

    /// <summary>The one of five per-skill fields that belongs to <paramref name="category"/>, for objects that keep one field per skill.</summary>
    public static ref T Pick<T>(Category category, ref T math, ref T visual, ref T tactical, ref T fast, ref T memory)
    {
        // The result is an alias of the caller's own field, not a copy: assigning to
        // Pick(Category.Fast, ...) through the ref changes the variable passed as fast.
        switch (category)
        {
            case Category.Math: return ref math;
            case Category.Visual: return ref visual;
            case Category.Tactical: return ref tactical;
            case Category.Fast: return ref fast;
            // Memory has no case of its own and shares this branch with any value not listed
            // above, so a new Category needs a case and a parameter here.
            default: return ref memory;
        }
    }

    /// <summary>"Kakurasu and Skyscrapers": the games that train a skill, for its explanation.</summary>
    public static string TrainedBy(Category category)
    {
        var titles = new List<string>();
        foreach (var game in In(category)) titles.Add(game.Title);
        // Visual gives "Numbers Tab and Network". A single game would stand without the joining
        // word, three would read "A and B and C", and a skill without games gives an empty string.
        return string.Join(" and ", titles);
    }
}
