/*
 * Holds the colours and text sizes that the popup and board builders hand to their widgets, so a
 * change to one value restyles each place that reads it.
 */
using Synapse.Engine;

namespace Synapse.Game.Ui;

/// <summary>The game's colours. Category and tab colours are fixed by the game rules; the rest set the mood.</summary>
public static class Palette
{
    public static readonly Rgba BackgroundTop = new(16, 44, 56);
    public static readonly Rgba BackgroundBottom = new(28, 84, 98);
    public static readonly Rgba Surface = new(22, 58, 72);
    public static readonly Rgba SurfaceOutline = new(52, 104, 122);
    public static readonly Rgba SurfaceRaised = new(34, 80, 98);
    /// <summary>
    /// The fourth number is alpha out of 255: 153 is 60 percent black, so a locked cell still shows
    /// through the overlay BoardKit lays on it.
    /// </summary>
    public static readonly Rgba Dim = new(0, 0, 0, 153);
    public static readonly Rgba TextOnDark = new(244, 248, 250);
    public static readonly Rgba TextMuted = new(160, 190, 200);
    public static readonly Rgba TextOnLight = new(28, 38, 46);
    public static readonly Rgba Success = new(84, 214, 140);
    public static readonly Rgba Error = new(255, 96, 96);
    public static readonly Rgba Warning = new(255, 196, 64);

    public static readonly Rgba TabSelected = new(255, 255, 255);
    public static readonly Rgba TabUnselected = new(37, 112, 128);
    public static readonly Rgba ScoreRow = new(255, 255, 255, 200);

    public static readonly Rgba Math = new(108, 217, 255);
    public static readonly Rgba Visual = new(220, 255, 163);
    public static readonly Rgba Tactical = new(201, 163, 255);
    public static readonly Rgba Fast = new(255, 209, 163);
    public static readonly Rgba Memory = new(255, 163, 209);
}

/// <summary>Canvas text sizes.</summary>
public static class FontSizes
{
    public const float Title = 72;
    public const float Heading = 56;
    /// <summary>
    /// Has to stay const: BoardKit.Label and ReviewPopup.Answer use it as a default parameter
    /// value, which must be a compile-time constant.
    /// </summary>
    public const float Body = 40;
    public const float Small = 32;
}
