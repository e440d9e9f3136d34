using Synapse.Game.Ui;

namespace Synapse.Game.Games.Warehouse;

/// <summary>The Warehouse's own pictures (the boxes' marks are plain shapes, see <see cref="WarehouseLayout.BoxMarkNames"/>).</summary>
[PictureNames]
public static class WarehousePictures
{
    /// <summary>The keypad's delete key.</summary>
    public const string Backspace = "backspace";

    public static readonly PictureTable Recipes = new()
    {
        { Backspace, DrawBackspace },
    };

    private static void DrawBackspace(IPicturePen p)
    {
        p.Line(36, 26, 86, 26);
        p.Line(86, 26, 86, 74);
        p.Line(86, 74, 36, 74);
        p.Line(36, 74, 12, 50);
        p.Line(12, 50, 36, 26);
        p.Line(50, 40, 70, 60);
        p.Line(70, 40, 50, 60);
    }
}
