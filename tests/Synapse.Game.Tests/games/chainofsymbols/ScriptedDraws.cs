using Synapse.Engine;

namespace Synapse.Game.Tests.Games.ChainOfSymbols;

/// <summary>
/// Hands out the given integers in order and records every integer range asked for; once the script
/// is used up it counts upward through the range. More than <see cref="Budget"/> draws fail the
/// test instead of hanging it, for a draw loop that can never end.
/// </summary>
internal sealed class ScriptedDraws(params int[] draws) : IRandomSource
{
    public const int Budget = 10_000;
    private readonly Queue<int> m_draws = new(draws);
    private int m_next;

    public List<(int Min, int Max, int Value)> Asked { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        if (Asked.Count >= Budget) throw new InvalidOperationException($"More than {Budget} draws: the draw loop does not end.");
        var value = m_draws.Count > 0 ? m_draws.Dequeue() : minInclusive + m_next++ % Math.Max(maxExclusive - minInclusive, 1);
        Asked.Add((minInclusive, maxExclusive, value));
        return value;
    }

    public float Range(float minInclusive, float maxInclusive) =>
        throw new InvalidOperationException("The chain draws integers only.");

    public int Left => m_draws.Count;
}
