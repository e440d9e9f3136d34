/*
 * Checks that MemoryLog and RecordingAudio stay bounded when a limit is set, yet still hold at
 * least that many of the newest entries. The limit is a floor for what survives, not an exact
 * size: each test accepts some surplus and compares only the tail of the list with the expected
 * newest entries.
 */
namespace Synapse.Engine.Tests.Platform;

/// <summary>A headless game that runs for hours keeps only the newest lines and sounds, never all of them.</summary>
public class BoundedRecordsTests
{
    [Theory]
    [InlineData(10, 5)]
    [InlineData(10, 10_000)]
    [InlineData(1, 100)]
    public void A_bounded_log_keeps_its_newest_lines_and_forwards_every_one(int kept, int written)
    {
        var heard = new MemoryLog();
        var log = new MemoryLog(heard) { KeptLines = kept };

        for (var i = 0; i < written; i++)
        {
            log.Write("line " + i);
            // Checked after every write, so a late trim cannot hide. With kept = 10 the list may
            // grow to 26 lines, with kept = 1 to 17.
            Assert.InRange(log.Lines.Count, Math.Min(i + 1, kept), Math.Max(2 * kept, kept + 16));
        }

        Assert.Equal(written, heard.Lines.Count);
        var newest = Enumerable.Range(Math.Max(0, written - kept), Math.Min(kept, written)).Select(i => "line " + i);
        Assert.Equal(newest, log.Lines.TakeLast(Math.Min(kept, written)));
        Assert.Equal("line " + (written - 1), log.Lines[^1]);
    }

    [Fact]
    public void Recorded_sounds_keep_the_newest_when_bounded()
    {
        var audio = new RecordingAudio(() => 0) { KeptSounds = 8 };

        for (var i = 0; i < 1000; i++) audio.PlayOnce(new SoundClip("s" + i), 1f);

        Assert.InRange(audio.Played.Count, 8, 24);
        Assert.Equal("s999", audio.Played[^1].Clip);
        Assert.Equal(Enumerable.Range(992, 8).Select(i => "s" + i), audio.Played.TakeLast(8).Select(p => p.Clip));
    }
}
