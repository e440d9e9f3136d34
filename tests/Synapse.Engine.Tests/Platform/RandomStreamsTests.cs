/*
 * Checks how RandomStreams switches between a process source and a seeded stream opened on top of
 * it. OpenStream without an argument takes its seed from the process source, draws then come from
 * the stream, and CloseStream returns to the process source. The tests compare two equally seeded
 * instances, or one instance with a bare SeededRandom, so any extra or missing draw shows up as a
 * different sequence.
 */
namespace Synapse.Engine.Tests.Platform;

public class RandomStreamsTests
{
    private static int[] Draw(IRandomSource source, int count) => Enumerable.Range(0, count).Select(_ => source.Range(0, 1000)).ToArray();

    [Fact]
    public void A_stream_draws_the_same_numbers_from_its_seed_whatever_was_drawn_before()
    {
        var quiet = new RandomStreams(new SeededRandom(5));
        var busy = new RandomStreams(new SeededRandom(5));
        Draw(busy, 17);

        var seed = quiet.OpenStream()!.Value;
        busy.OpenStream(seed);

        Assert.Equal(Draw(quiet, 50), Draw(busy, 50));
        // The 17 draws made before the stream was opened are not counted: Draws covers the stream
        // alone.
        Assert.Equal(50, busy.Draws);
        Assert.Equal(seed, busy.StreamSeed);
    }

    [Fact]
    public void The_seed_comes_from_the_process_source_so_a_seeded_process_opens_the_same_streams()
    {
        var a = new RandomStreams(new SeededRandom(9));
        var b = new RandomStreams(new SeededRandom(9));

        Assert.Equal(a.OpenStream(), b.OpenStream());
        a.CloseStream();
        b.CloseStream();
        Assert.Equal(a.OpenStream(), b.OpenStream());
        Assert.NotEqual(new RandomStreams(new SeededRandom(10)).OpenStream(), new RandomStreams(new SeededRandom(9)).OpenStream());
    }

    [Fact]
    public void Closing_the_stream_goes_back_to_the_process_source_where_it_left_off()
    {
        var alone = new SeededRandom(3);
        var expected = Draw(alone, 2);
        // Stands for the single draw OpenStream takes as its seed. The 40 draws made inside the
        // stream must not move this source, so the next three numbers follow directly.
        alone.Range(int.MinValue, int.MaxValue);
        var next = Draw(alone, 3);
        var streams = new RandomStreams(new SeededRandom(3));

        var before = Draw(streams, 2);
        streams.OpenStream();
        Draw(streams, 40);
        streams.CloseStream();

        Assert.Equal(expected, before);
        Assert.Equal(next, Draw(streams, 3));
        Assert.Null(streams.StreamSeed);
    }

    /// <summary>
    /// Replays its numbers in a loop, ignoring the asked range, so every call to the int Range
    /// moves the position by one.
    /// </summary>
    private sealed class Script(params int[] draws) : IRandomSource
    {
        private int m_next;
        public int Range(int minInclusive, int maxExclusive) => draws[m_next++ % draws.Length];
        public float Range(float minInclusive, float maxInclusive) => 0f;
    }

    [Fact]
    public void A_scripted_source_opens_no_stream_and_keeps_its_script()
    {
        var streams = new RandomStreams(new Script(4, 8, 15));

        Assert.Null(streams.OpenStream());
        Assert.False(streams.OpenStream(12));
        // Starting at 4 shows that neither refused OpenStream call used up a number of the script.
        Assert.Equal([4, 8, 15], Draw(streams, 3));
    }
}
