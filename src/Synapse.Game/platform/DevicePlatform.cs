namespace Synapse.Game.Platform;

/// <summary>The operating system the game runs on; the store's restore call exists on the Apple ones only.</summary>
public enum DevicePlatform
{
    Linux = 0,
    Windows = 1,
    MacOS = 2,
    IOS = 3,
    Android = 4,
}

public static class DevicePlatforms
{
    /// <summary>The system this process runs on.</summary>
    public static DevicePlatform Current { get; } =
        OperatingSystem.IsIOS() ? DevicePlatform.IOS
        : OperatingSystem.IsMacOS() ? DevicePlatform.MacOS
        : OperatingSystem.IsAndroid() ? DevicePlatform.Android
        : OperatingSystem.IsWindows() ? DevicePlatform.Windows
        : DevicePlatform.Linux;

    public static bool IsApple(this DevicePlatform platform) => platform is DevicePlatform.IOS or DevicePlatform.MacOS;
}
