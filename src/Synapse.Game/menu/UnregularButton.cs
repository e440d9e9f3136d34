using Synapse.Engine;

namespace Synapse.Game.Menu;

/// <summary>
/// A button whose shape is not its rectangle: taps on its picture's nearly transparent pixels pass
/// through to whatever lies below. A button drawn as a plain disc has nothing outside the disc, so it
/// takes taps inside the disc only.
/// </summary>
public sealed class UnregularButton : Behaviour
{
    public const float AlphaThreshold = 0.1f;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (Owner.Get<Button>() is not { } button) return;
        button.AlphaHitThreshold = AlphaThreshold;
        if (Owner.Get<Image>() is { Picture: null, Shape: ImageShape.Circle }) button.TapArea = TapShape.Circle;
    }
}
