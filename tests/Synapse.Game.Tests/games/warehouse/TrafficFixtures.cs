using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Games.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

/// <summary>
/// A random source that hands out scripted values in order (an int draw takes the next whole
/// number, a float draw the next value) and then falls back to a seeded source, writing every draw
/// to <see cref="Draws"/> as "int[0,3)=2" or "float[4,5]=4.5", so a test can pin the order of draws.
/// </summary>
internal sealed class DrawLog(int seed = 1, params float[] script) : IRandomSource
{
    private readonly Queue<float> m_script = new(script);
    private readonly SeededRandom m_rest = new(seed);

    public List<string> Draws { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        var v = m_script.Count > 0 ? (int)m_script.Dequeue() : m_rest.Range(minInclusive, maxExclusive);
        Draws.Add(string.Create(CultureInfo.InvariantCulture, $"int[{minInclusive},{maxExclusive})={v}"));
        return v;
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        var v = m_script.Count > 0 ? m_script.Dequeue() : m_rest.Range(minInclusive, maxInclusive);
        Draws.Add(string.Create(CultureInfo.InvariantCulture, $"float[{minInclusive},{maxInclusive}]={v}"));
        return v;
    }

    /// <summary>The draws with their values left out: what was drawn, in which order.</summary>
    public IEnumerable<string> Kinds => Draws.Select(d => d[..d.IndexOf('=')]);
}

/// <summary>A box of the plain model: parked when told, sent out when the model says so.</summary>
internal sealed class FakeBox(int kind, string name) : ITrafficBox
{
    public int Kind { get; } = kind;
    public string Name { get; } = name;
    public bool IsGone { get; set; }
    public bool IsParked { get; set; }
    public bool WasSent { get; private set; }
    public BoxMarks Marks { get; set; }

    public void SendOut()
    {
        IsParked = false;
        WasSent = true;
    }

    public override string ToString() => Name;
}
