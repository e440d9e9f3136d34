namespace Synapse.Game.Platform;

/// <summary>Shows the player a recorded run (the desktop plays it in the window, then goes back to the game).</summary>
public interface IRunViewer
{
    /// <summary>Plays <paramref name="record"/> instead of the game until the player leaves it; false when it cannot be shown.</summary>
    bool Watch(byte[] record);
}
