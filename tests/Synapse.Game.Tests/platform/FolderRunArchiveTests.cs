using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

public class FolderRunArchiveTests
{
    private static readonly DateTimeOffset s_moment = new(2027, 1, 15, 10, 30, 0, TimeSpan.Zero);

    /// <summary>A kill while a run's record is kept leaves its temporary file in the archive's folder; the next start clears it, and only it.</summary>
    [Fact]
    public void A_record_a_kill_cut_short_is_cleared_at_the_next_start_and_nothing_else_is()
    {
        using var folder = new TempFolder();
        var runs = Path.Combine(folder.Path, FolderRunArchive.FolderName);
        var archive = new FolderRunArchive(runs, new FixedClock(s_moment));
        var kept = archive.Keep("Kakurasu", 42, [1, 2, 3]);
        using (DurableFile.Watch(new StopAtTempWritten()))
            Assert.Throws<ProcessStoppedException>(() => archive.Keep("Kakurasu", 43, [4, 5, 6]));
        File.WriteAllText(Path.Combine(runs, "notes.tmp"), "someone's");
        Assert.Equal(3, Directory.GetFiles(runs).Length);

        var restarted = new FolderRunArchive(runs, new FixedClock(s_moment.AddHours(1)));

        Assert.Equal([kept, "notes.tmp"], Directory.GetFiles(runs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal([1, 2, 3], restarted.Read(kept));
    }

    private sealed class StopAtTempWritten : IDurableWriteWatcher
    {
        public void Step(string path, DurableWriteStep step)
        {
            if (step == DurableWriteStep.TempWritten) throw new ProcessStoppedException("killed");
        }
    }
}
