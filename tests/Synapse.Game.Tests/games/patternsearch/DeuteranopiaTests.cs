using Synapse.Engine;
using Synapse.Game.Games.PatternSearch;

namespace Synapse.Game.Tests.Games.PatternSearch;

/// <summary>
/// The palette as a deuteranope sees it: linear RGB through the deuteranopia matrix of Machado,
/// Oliveira and Fernandes (2009, full severity), compared in CIELAB. (The Viénot 1999 LMS projection
/// gives the same order: 3-5 at 8.1, then 1-4 at 13.3.)
/// </summary>
public class DeuteranopiaTests
{
    private static readonly double[,] s_deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    [Fact]
    public void The_twin_colours_are_the_pair_a_deuteranope_can_tell_apart_least()
    {
        var colors = PatternSearchLayout.m_colors;
        var pairs = new List<(double Distance, int A, int B)>();
        for (var a = 0; a < colors.Length; a++)
            for (var b = a + 1; b < colors.Length; b++)
                pairs.Add((Distance(Lab(Seen(colors[a])), Lab(Seen(colors[b]))), a, b));
        pairs.Sort();

        Assert.Equal((BoxLook.DeuteranopeTwinA, BoxLook.DeuteranopeTwinB), (pairs[0].A, pairs[0].B));
        // About 8 apart: barely a difference. Every other pair is at least half as far again.
        Assert.True(pairs[0].Distance < 10 && pairs[1].Distance > 1.5 * pairs[0].Distance, string.Join(", ", pairs.Take(3)));
    }

    private static double[] Seen(Rgba c)
    {
        double[] linear = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var seen = new double[3];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++) seen[i] += s_deuteranopia[i, j] * linear[j];
        return seen;
    }

    private static double Linear(byte v)
    {
        var c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    /// <summary>CIELAB of a linear sRGB colour (D65).</summary>
    private static (double L, double A, double B) Lab(double[] rgb)
    {
        var r = Math.Clamp(rgb[0], 0, 1);
        var g = Math.Clamp(rgb[1], 0, 1);
        var b = Math.Clamp(rgb[2], 0, 1);
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Distance((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
}
