using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>Layout of the screen "Kakurasu".</summary>
public static class KakurasuScreen
{
    public static void Build(Element root, GamePlatform platform)
    {
        // filled in by the Kakurasu work
    }
}
