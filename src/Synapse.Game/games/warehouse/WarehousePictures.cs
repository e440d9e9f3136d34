using Synapse.Game.Ui;

namespace Synapse.Game.Games.Warehouse;

/// <summary>The marks on the boxes: each colour also has a shape of its own, so no question needs telling hues apart.</summary>
[PictureNames]
public static class WarehousePictures
{
    /// <summary>Orange: a band of tape across the box.</summary>
    public const string Band = "box-band";
    /// <summary>Yellow: a ring on the box's face.</summary>
    public const string Ring = "box-ring";
    /// <summary>Brown: two straps crossing.</summary>
    public const string Straps = "box-straps";
    public const string Backspace = "backspace";
}
