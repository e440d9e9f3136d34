using Synapse.Engine;

namespace Synapse.Game.Run;

/// <summary>Drives the level-bar animation: calls its action every frame while it exists; its skip control stops it.</summary>
public sealed class SliderAnimation : Behaviour
{
    public Action<float>? m_sliderAnimationMethod;
    public Action? m_sliderStopCalled;

    protected override bool WantsUpdate => m_sliderAnimationMethod is not null;

    protected override void Update(float deltaTime) => m_sliderAnimationMethod?.Invoke(deltaTime);

    public void StopSliderAnimation() => m_sliderStopCalled?.Invoke();
}
