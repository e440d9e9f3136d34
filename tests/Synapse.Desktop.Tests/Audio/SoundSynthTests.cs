/*
 * Renders every clip the synthesiser names, plus one unknown name, and holds each to the same
 * limits on length, peak level and the samples at both ends.
 */
using Synapse.Desktop.Audio;

namespace Synapse.Desktop.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundSynth.Names) data.Add(name);
        // An unlisted name must still render a clip that passes every check below.
        data.Add("a-clip-nobody-made");
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_soft_and_free_of_edge_clicks(string name)
    {
        var samples = SoundSynth.Render(name);

        Assert.InRange(samples.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 3);
        // Widened to int first, because Math.Abs on a short throws for -32768.
        var peak = samples.Max(s => Math.Abs((int)s)) / (float)short.MaxValue;
        Assert.InRange(peak, 0.05f, 0.8f);
        if (name == SoundSynth.LoopingClip)
        {
            // The end runs into the start without a jump.
            Assert.InRange(Math.Abs(samples[^1] - samples[0]), 0, 600);
        }
        else
        {
            Assert.InRange(Math.Abs((int)samples[0]), 0, 50);
            Assert.InRange(Math.Abs((int)samples[^1]), 0, 50);
        }
    }
}
