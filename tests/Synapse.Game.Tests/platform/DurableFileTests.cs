using System.Text;
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

public class DurableFileTests
{
    /// <summary>
    /// A process stopped at each step of a write leaves what a kill there leaves: the old file whole
    /// until the new one is in place, the temporary file as far as it got (never tidied away), and no
    /// temporary file once the next start has removed the leftovers.
    /// </summary>
    [Theory]
    [InlineData(DurableWriteStep.Starting, "old", null)]
    [InlineData(DurableWriteStep.TempPartlyWritten, "old", "new-c")]
    [InlineData(DurableWriteStep.TempWritten, "old", "new-content")]
    [InlineData(DurableWriteStep.Replaced, "new-content", null)]
    public void A_write_stopped_at_a_step_leaves_the_folder_as_a_kill_there_would(DurableWriteStep step, string target, string? leftover)
    {
        using var folder = new TempFolder();
        var path = folder.File("save.xml");
        File.WriteAllText(path, "old");
        var steps = new List<DurableWriteStep>();

        using (DurableFile.Watch(new StopAt(step, steps)))
            Assert.Throws<ProcessStoppedException>(() => DurableFile.WriteAllTextDurably(path, "new-content"));

        Assert.Equal(Enum.GetValues<DurableWriteStep>().Where(s => s <= step), steps);
        Assert.Equal(target, File.ReadAllText(path));
        var temps = Directory.GetFiles(folder.Path).Where(f => DurableFile.IsOwnTemporary(Path.GetFileName(f))).ToList();
        if (leftover is null) Assert.Empty(temps);
        else Assert.Equal(leftover, File.ReadAllText(Assert.Single(temps), Encoding.UTF8));

        DurableFile.RemoveLeftovers(folder.Path);
        Assert.Equal(["save.xml"], folder.Names());
        // The scope is over: writes are whole and unwatched again.
        DurableFile.WriteAllTextDurably(path, "later");
        Assert.Equal("later", File.ReadAllText(path));
        Assert.Equal((int)step + 1, steps.Count);
    }

    private sealed class StopAt(DurableWriteStep at, List<DurableWriteStep> seen) : IDurableWriteWatcher
    {
        public void Step(string path, DurableWriteStep step)
        {
            seen.Add(step);
            if (step == at) throw new ProcessStoppedException("stopped at " + step);
        }
    }
}
