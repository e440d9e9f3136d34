using Raylib_cs;

namespace Synapse.Desktop.Rendering;

/// <summary>How drawing into the game's own textures blends.</summary>
internal static class Blending
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// Colours blend as usual while alpha adds up as coverage. Plain alpha blending also blends the
    /// alpha channel and would leave see-through holes wherever something translucent was drawn.
    /// </summary>
    public static void BeginCoverage()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => Raylib.EndBlendMode();
}
