namespace Synapse.Game.Ui;

/// <summary>Marks a static class whose string constants name pictures the front end must draw (its <see cref="PictureTable"/> beside them says how).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PictureNamesAttribute : Attribute;

/// <summary>Marks a static class whose string constants name sounds the front end must make.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SoundNamesAttribute : Attribute;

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
