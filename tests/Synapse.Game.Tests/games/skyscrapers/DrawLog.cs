using Synapse.Engine;

namespace Synapse.Game.Tests.Games.Skyscrapers;

/// <summary>
/// Integer draws for the Latin-square tests: first the scripted answers, in order, then those of
/// <paramref name="after"/>. Every integer draw is logged with its bounds, so two builds can be
/// compared draw by draw.
/// </summary>
internal sealed class DrawLog(IRandomSource after, IEnumerable<int>? script = null) : IRandomSource
{
    private readonly Queue<int> m_script = new(script ?? []);

    public List<(int Min, int Max, int Value)> Draws { get; } = new();

    public static DrawLog Seeded(int seed, IEnumerable<int>? script = null) => new(new SeededRandom(seed), script);

    public int Range(int minInclusive, int maxExclusive)
    {
        var value = m_script.Count > 0 ? m_script.Dequeue() : after.Range(minInclusive, maxExclusive);
        if (value < minInclusive || (value >= maxExclusive && maxExclusive > minInclusive))
            throw new InvalidOperationException($"Scripted draw {value} is outside [{minInclusive}, {maxExclusive}).");
        Draws.Add((minInclusive, maxExclusive, value));
        return value;
    }

    public float Range(float minInclusive, float maxInclusive) =>
        throw new InvalidOperationException("The Latin-square generator draws integers only.");
}
