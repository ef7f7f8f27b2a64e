namespace Kestrune.Desktop.Audio;

/// <summary>Clips are made as floats; the sound device is fed 16-bit PCM, which every backend takes.</summary>
public static class Pcm16
{
    public static void Convert(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        if (pcm.Length < samples.Length) throw new ArgumentException("The PCM buffer is shorter than the clip.", nameof(pcm));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // NaN reads as silence; anything past full scale is clipped rather than wrapped
            if (float.IsNaN(s)) s = 0f;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
    }
}
