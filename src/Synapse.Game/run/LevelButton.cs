using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>A start-level button: pressable when unlocked, greyed with a lock otherwise.</summary>
public static class LevelButton
{
    public const string LockName = "Lock";

    public static Element Build(Element parent, string name, string caption, Vector2 position, Vector2 size, Rgba accent, Action onClick)
    {
        var button = Widgets.Button(parent, name, caption, position, size, accent, onClick, fontSize: FontSizes.Heading);
        // In the corner, small enough on the small buttons of a long start menu to leave the caption clear.
        var lockSide = MathF.Min(64f, size.Y * 0.3f);
        var inset = lockSide / 2f + 12f;
        var lockIcon = Widgets.Node(button, LockName, new Vector2(size.X / 2f - inset, -size.Y / 2f + inset), new Vector2(lockSide, lockSide));
        lockIcon.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Lock, PictureColor = Palette.TextOnDark });
        lockIcon.Hide();
        return button;
    }

    public const string LevelLineName = "LevelLine";

    /// <summary>A start-level button that says first what it starts ("4×4", "6 symbols"), with its level number small beneath.</summary>
    public static Element Build(Element parent, string name, string starts, string level, Vector2 position, Vector2 size, Rgba accent)
    {
        var button = Build(parent, name, "", position, size, accent, () => { });
        var startsSize = size.X >= 300 ? FontSizes.Heading : FontSizes.Body;
        Widgets.Label(button, name + "Text", starts, new Vector2(0, -size.Y * 0.14f), new Vector2(size.X - 16, size.Y * 0.5f), startsSize, Palette.TextOnLight, bold: true);
        Widgets.Label(button, LevelLineName, level, new Vector2(0, size.Y * 0.27f), new Vector2(size.X - 16, size.Y * 0.3f), FontSizes.Small, Palette.TextOnLight);
        return button;
    }

    public static void SetUnlocked(Button button, bool unlocked)
    {
        button.Interactable = unlocked;
        var e = button.Owner;
        if (e.Get<Image>() is { } img) img.Color = img.Color.WithAlpha(unlocked ? (byte)255 : (byte)90);
        foreach (var child in e.Children)
            if (child.Get<Text>() is { } text) text.Color = unlocked ? Palette.TextOnLight : Palette.TextMuted;
        e.FindChild(LockName)?.SetActive(!unlocked);
    }
}
