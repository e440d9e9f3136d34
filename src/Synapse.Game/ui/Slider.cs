using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Ui;

/// <summary>A horizontal bar with a maximum and a value; its fill element grows from the left.</summary>
public sealed class Slider : Component
{
    private float m_maxValue = 1f;
    private float m_value;

    /// <summary>The element drawn as the filled part; a child of the bar.</summary>
    public Element? Fill { get; set; }

    public float MaxValue
    {
        get => m_maxValue;
        set
        {
            m_maxValue = MathF.Max(value, 0f);
            m_value = Math.Clamp(m_value, 0f, m_maxValue);
            Refresh();
        }
    }

    /// <summary>Clamped to 0..<see cref="MaxValue"/>, as a bar does.</summary>
    public float Value
    {
        get => m_value;
        set
        {
            m_value = Math.Clamp(value, 0f, m_maxValue);
            Refresh();
        }
    }

    private void Refresh()
    {
        if (Fill is null || !IsAttached) return;
        var ratio = m_maxValue > 0 ? m_value / m_maxValue : 0f;
        var width = Owner.Size.X * ratio;
        Fill.Size = new Vector2(width, Owner.Size.Y);
        Fill.Position = new Vector2((width - Owner.Size.X) / 2f, 0);
        Fill.SetActive(width > 0.5f);
    }

    protected override void OnCopied(CloneMap map) => Fill = map.Map(Fill);

    /// <summary>Builds a rounded bar with its fill.</summary>
    public static Slider Build(Element parent, string name, Vector2 position, Vector2 size, Rgba fill, Rgba track)
    {
        var bar = Widgets.Node(parent, name, position, size);
        bar.Add(new Image { Color = track, Shape = ImageShape.RoundedRectangle, CornerRadius = size.Y / 2f });
        var f = Widgets.Node(bar, name + "Fill", Vector2.Zero, size);
        f.Add(new Image { Color = fill, Shape = ImageShape.RoundedRectangle, CornerRadius = size.Y / 2f });
        var slider = bar.Add(new Slider { Fill = f });
        slider.Value = 0;
        return slider;
    }
}
