/*
 * Checks that float samples are scaled by 32767 and rounded, so 0.5 (16383.5) becomes 16384, with
 * values beyond 1 or -1 clipped.
 */
using Kestrune.Desktop.Audio;

namespace Kestrune.Tests;

public class AudioTests
{
    [Fact]
    public void SamplesBecomeSixteenBitWithClippingAndSilentNaN()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 2f, -7f, float.NaN, float.PositiveInfinity];
        var pcm = new short[samples.Length];
        Pcm16.Convert(samples, pcm);
        Assert.Equal([0, 32767, -32767, 16384, 32767, -32767, 0, 32767], pcm);
    }
}
