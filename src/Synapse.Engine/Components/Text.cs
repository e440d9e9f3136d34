namespace Synapse.Engine;

public enum TextAlign
{
    Center = 0,
    Left = 1,
    Right = 2,
}

/// <summary>A text drawn inside the element's rectangle.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public float FontSize { get; set; } = 40f;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Break lines at spaces so the text fits the element's width.</summary>
    public bool Wrap { get; set; }
}
