/*
 * Tests that DataFolderLock gives a folder to one holder at a time and reports the outcome instead
 * of throwing. Each test takes the lock on a path inside its own temporary parent folder.
 */
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder m_parent = new();

    public void Dispose() => m_parent.Dispose();

    [Fact]
    public void A_folder_is_held_by_one_taker_at_a_time_and_free_again_once_it_lets_go()
    {
        var folder = Path.Combine(m_parent.Path, "synapse");

        // The folder does not exist yet, so taking the lock has to create it.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(folder, out var first, out _));
        // Another open of the lock file, as another process makes it: the lock belongs to each open file.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(folder, out var second, out var why));
        Assert.Null(second);
        Assert.NotEmpty(why);

        first!.Dispose();
        // Disposing the holder is what frees the folder; without it this attempt would be InUse
        // like the second.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(folder, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_folder_that_is_a_file_cannot_be_locked_and_is_left_as_it_was()
    {
        var folder = m_parent.File("synapse");
        File.WriteAllText(folder, "a file of the player's");

        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(folder, out var held, out _));

        // No holder comes back on failure, so there is nothing to dispose.
        Assert.Null(held);
        Assert.Equal("a file of the player's", File.ReadAllText(folder));
    }
}
