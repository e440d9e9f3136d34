using Synapse.Engine;

namespace Synapse.Game.Tests.Games.NumbersTab;

/// <summary>
/// Integer draws given in order, with every request recorded, so a test pins which range is drawn
/// when. Past the script it returns the lower bound.
/// </summary>
internal sealed class ScriptedDraws(params int[] draws) : IRandomSource
{
    private readonly Queue<int> m_draws = new(draws);

    public List<(int Min, int Max)> Requests { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        Requests.Add((minInclusive, maxExclusive));
        var value = m_draws.Count > 0 ? m_draws.Dequeue() : minInclusive;
        if (value < minInclusive || value >= maxExclusive)
            throw new InvalidOperationException($"Scripted draw {value} lies outside [{minInclusive}, {maxExclusive}).");
        return value;
    }

    public float Range(float minInclusive, float maxInclusive) => throw new InvalidOperationException("NumbersTab draws no floats.");

    public int Left => m_draws.Count;
}
