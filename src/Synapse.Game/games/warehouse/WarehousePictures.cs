using Synapse.Game.Ui;

namespace Synapse.Game.Games.Warehouse;

/// <summary>The Warehouse's own pictures (the boxes' marks are plain shapes, see <see cref="WarehouseLayout.BoxMarkNames"/>).</summary>
[PictureNames]
public static class WarehousePictures
{
    /// <summary>The keypad's delete key.</summary>
    public const string Backspace = "backspace";
}
