namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>
/// The ChainOfSymbols screen's configuration, in canvas units (1080 x 1920). The board's own
/// formulas measure y upward from the line between chain and slots.
/// </summary>
public static class ChainOfSymbolsLayout
{
    /// <summary>Symbol kinds the desktop draws, each its own shape (K): up to 12 symbols of a board all differ.</summary>
    public const int SymbolKinds = 12;

    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;
}
