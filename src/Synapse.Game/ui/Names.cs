namespace Synapse.Game.Ui;

/// <summary>Marks a static class whose string constants name pictures the front end must draw.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PictureNamesAttribute : Attribute;

/// <summary>Marks a static class whose string constants name sounds the front end must make.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SoundNamesAttribute : Attribute;

/// <summary>The pictures every screen shares. A game names its own in a class of its folder with the same attribute.</summary>
[PictureNames]
public static class Pictures
{
    public const string ArrowLeft = "arrow-left";
    public const string Lock = "lock";
    public const string Star = "star";
    public const string Bolt = "bolt";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string SoundOn = "sound-on";
    public const string SoundOff = "sound-off";
    public const string Question = "question";
    public const string Trophy = "trophy";
    public const string Play = "play";
    public const string Pause = "pause";
    public const string Clock = "clock";
    public const string Plus = "plus";
    public const string Gift = "gift";
    public const string Film = "film";
    public const string Cart = "cart";
    /// <summary>The number button that empties the selected cell of a board of digits.</summary>
    public const string Eraser = "eraser";
}

/// <summary>The sounds every screen shares.</summary>
[SoundNames]
public static class Sounds
{
    public const string Click = "click";
    public const string Success = "success";
    public const string Fail = "fail";
    public const string Tick = "tick";
    public const string Countdown = "countdown";
    public const string TimesUp = "timesup";
    public const string Chime = "chime";
    public const string Particles = "particles";
    /// <summary>The looping conveyor hum.</summary>
    public const string Hum = "hum";
}
