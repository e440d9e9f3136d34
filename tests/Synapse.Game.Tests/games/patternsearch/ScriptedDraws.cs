using Synapse.Engine;

namespace Synapse.Game.Tests.Games.PatternSearch;

/// <summary>
/// Hands out the given integers in order and writes down every integer range asked for, so a test
/// can pin both the order of the draws and their bounds. Running out of draws is a fault of the test.
/// </summary>
internal sealed class ScriptedDraws(params int[] draws) : IRandomSource
{
    private readonly Queue<int> m_draws = new(draws);

    public List<(int Min, int Max)> Asked { get; } = new();

    public int Remaining => m_draws.Count;

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        var value = m_draws.Count > 0 ? m_draws.Dequeue() : throw new InvalidOperationException("More draws asked for than scripted.");
        if (value < minInclusive || value >= maxExclusive)
            throw new InvalidOperationException("Scripted " + value + " lies outside [" + minInclusive + ", " + maxExclusive + ").");
        return value;
    }

    public float Range(float minInclusive, float maxInclusive) => throw new InvalidOperationException("No float draws here.");
}
