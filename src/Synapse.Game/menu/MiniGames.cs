using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;

namespace Synapse.Game.Menu;

/// <summary>
/// One mini-game as the menu lists it: its screen, the name on its card, the skill it trains, a line
/// about it, and the builder of its screen (none yet: the card says "Coming soon").
/// </summary>
public sealed record MiniGame(string Screen, string Title, Category Category, string Tagline, Action<Element, GamePlatform>? Build = null);

/// <summary>The ten mini-games, in the order the games list shows them: grouped by skill, Math first.</summary>
public static class MiniGames
{
    public static readonly IReadOnlyList<MiniGame> All =
    [
        new("Kakurasu", "Kakurasu", Category.Math, "Shade cells so rows and columns add up.", Games.Kakurasu.KakurasuScreen.Build),
        new("Skyscrapers", "Skyscrapers", Category.Math, "Place towers so each side sees its count.", Games.Skyscrapers.SkyscrapersScreen.Build),
        new("NumbersTab", "Numbers Tab", Category.Visual, "Turn panels until all edges agree.", Games.NumbersTab.NumbersTabScreen.Build),
        new("Network", "Network", Category.Visual, "Turn pipes until every link is closed.", Games.Network.NetworkScreen.Build),
        new("Neighbours", "Neighbours", Category.Tactical, "Fill the square; a diamond means one apart.", Games.Neighbours.NeighboursScreen.Build),
        new("Ships", "Ships", Category.Tactical, "Find the hidden fleet from its counts.", Games.Ships.ShipsScreen.Build),
        new("PatternSearch", "Pattern Search", Category.Fast, "Spot the one box that matches the card.", Games.PatternSearch.PatternSearchScreen.Build),
        new("Warehouse", "Warehouse", Category.Fast, "Count the boxes of one colour inside.", Games.Warehouse.WarehouseScreen.Build),
        new("ChainOfSymbols", "Chain of Symbols", Category.Memory, "Memorise a chain of symbols, rebuild it.", Games.ChainOfSymbols.ChainOfSymbolsScreen.Build),
        new("RotatingMatrix", "Rotating Matrix", Category.Memory, "Remember the lit boxes as the grid turns.", Games.RotatingMatrix.RotatingMatrixScreen.Build),
    ];

    /// <summary>The skills in the order the menu shows them.</summary>
    public static readonly IReadOnlyList<Category> Categories =
        [Category.Math, Category.Visual, Category.Tactical, Category.Fast, Category.Memory];

    /// <summary>The game whose screen has this name, or null.</summary>
    public static MiniGame? Find(string screen)
    {
        foreach (var g in All)
            if (g.Screen == screen) return g;
        return null;
    }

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
        switch (category)
        {
            case Category.Math: return ref math;
            case Category.Visual: return ref visual;
            case Category.Tactical: return ref tactical;
            case Category.Fast: return ref fast;
            default: return ref memory;
        }
    }

    /// <summary>"Kakurasu and Skyscrapers": the games that train a skill, for its explanation.</summary>
    public static string TrainedBy(Category category)
    {
        var titles = new List<string>();
        foreach (var game in In(category)) titles.Add(game.Title);
        return string.Join(" and ", titles);
    }
}
