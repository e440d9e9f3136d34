using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;
using Synapse.Game.Profile;
using ChainController = Synapse.Game.Games.ChainOfSymbols.ChainOfSymbols;

namespace Synapse.Game.Tests.Games.ChainOfSymbols;

/// <summary>
/// The "ChainOfSymbols" screen in a runtime with no window. The stage reads the chain the way a
/// player remembers it (the kinds in the rooms while they are on show) and rebuilds it by taps.
/// </summary>
internal sealed class ChainStage : ScreenStage<ChainStage>
{
    /// <summary>Long enough for every symbol to land in its slot or room.</summary>
    public const double LandingSeconds = 2.5;

    public static ChainStage Open(int seed = 1, Action<SavedData>? profile = null) =>
        Boot(new ChainStage(), "ChainOfSymbols", new SeededRandom(seed), profile);

    public ChainController Game => Controller<ChainController>();
    public ChainBoardView View => Game.m_currentChain ?? throw new InvalidOperationException("No board on screen.");
    public ChainBoard Board => View.Board;
    public Synapse.Game.Run.Timer RunClock => Game.m_timer!;

    public string CountdownText => Text("CountdownText");

    /// <summary>Waits out the memorising countdown and the flight of the symbols to their slots.</summary>
    public ChainStage WaitForShuffle()
    {
        WaitUntil(() => !Game.IsMemorising, 60);
        return Advance(LandingSeconds);
    }

    public Element SymbolAt(int slot) => View.m_symbolViews.First(v => v.m_piece!.m_symbolIdx == slot && !v.m_piece.m_isInChain).Owner;
    public Element Room(int room) => View.m_roomViews[room].Owner;

    /// <summary>Taps the symbol in a slot, then a room.</summary>
    public ChainStage Move(int slot, int room)
    {
        Host.Tap(SymbolAt(slot));
        Host.Tap(Room(room));
        return this;
    }

    /// <summary>Puts every symbol back where the chain had its kind.</summary>
    public ChainStage Rebuild()
    {
        var order = Board.m_correctOrder;
        for (var room = 0; room < order.Count; room++)
        {
            var symbol = View.m_symbolViews.First(v => !v.m_piece!.m_isInChain && v.m_symbolKind == order[room]);
            Host.Tap(symbol.Owner);
            Host.Tap(Room(room));
        }
        return Advance(LandingSeconds);
    }

    /// <summary>Slot i into room i: never the chain once shuffled (the shuffle sees to that).</summary>
    public ChainStage RebuildWrong()
    {
        for (var i = 0; i < Board.m_symbols.Count; i++) Move(i, i);
        return Advance(LandingSeconds);
    }

    public ChainStage Check() => Tap(ChainOfSymbolsScreen.CheckButtonName);

    public ChainStage SolveAndWaitForNext() => WaitForShuffle().Rebuild().Check().WaitForNextBoard();

    public int Clicks => Host.Sounds.Count(s => s.Clip == "click");
}
