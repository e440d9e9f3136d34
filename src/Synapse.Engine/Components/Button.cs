namespace Synapse.Engine;

public enum TapShape
{
    Rectangle = 0,
    Circle = 1,
}

/// <summary>Receives taps on its element. An unpressable button still takes the tap, so nothing below it reacts.</summary>
public sealed class Button : Component
{
    private ActionList m_onClick = new();

    public bool Interactable { get; set; } = true;
    public TapShape TapArea { get; set; } = TapShape.Rectangle;
    /// <summary>Taps on picture pixels whose alpha is below this value pass through (irregular buttons); 0 takes the whole area.</summary>
    public float AlphaHitThreshold { get; set; }
    /// <summary>The configured click actions.</summary>
    public ActionList OnClick => m_onClick;

    /// <summary>Runs the click actions as a tap would, if the button is pressable.</summary>
    public void Click()
    {
        if (Interactable) m_onClick.Invoke();
    }

    protected internal override void OnCopied(CloneMap map) => m_onClick = m_onClick.CopyWith(map);
}

/// <summary>A behaviour that wants taps on its element (cells, tiles) implements this.</summary>
public interface ITapHandler
{
    void OnTap();
}
