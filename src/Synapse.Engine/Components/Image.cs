namespace Synapse.Engine;

public enum ImageShape
{
    Rectangle = 0,
    RoundedRectangle = 1,
    Circle = 2,
    /// <summary>Only the picture, no filled shape behind it.</summary>
    None = 3,
}

/// <summary>A filled shape and/or a named picture drawn in the element's rectangle, tinted by <see cref="Color"/>.</summary>
public sealed class Image : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>When set, a rectangle is filled from <see cref="Color"/> at its top to this at its bottom (a screen's background).</summary>
    public Rgba? ColorBottom { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public float CornerRadius { get; set; } = 20f;
    /// <summary>Name of a picture that the front end knows how to draw; null for a plain shape.</summary>
    public string? Picture { get; set; }
    public Rgba PictureColor { get; set; } = Rgba.White;
    public Rgba? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>When set, the image takes taps so that elements below it do not get them (modal dims, cards).</summary>
    public bool BlocksTaps { get; set; }
}
