namespace Kestrune.Engine;

/// <summary>
/// A sound made in code: mono samples in −1..1 at a sample rate. A clip may be made from a recipe
/// the first time its samples are asked for: its length is known up front, so sources play it on
/// their own clock whether or not a sound device ever asks for the samples.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, samples.Length, sampleRate, new Lazy<float[]>(samples)) { }

    /// <summary>A clip whose <paramref name="length"/> samples <paramref name="make"/> makes when they are first needed.</summary>
    public AudioClip(string name, int length, int sampleRate, Func<float[]> make)
        : this(name, length, sampleRate, new Lazy<float[]>(() => Checked(name, length, make()), LazyThreadSafetyMode.ExecutionAndPublication)) { }

    AudioClip(string name, int length, int sampleRate, Lazy<float[]> samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
        SampleRate = sampleRate;
        this.samples = samples;
    }

    public string Name { get; }
    public float[] Samples => samples.Value;
    /// <summary>How many samples the clip holds, known without making them.</summary>
    public int Length { get; }
    public int SampleRate { get; }
    public float Duration => Length / (float)SampleRate;

    /// <summary>Starts making the samples on a worker thread, so the sound device finds them ready.</summary>
    public void Prepare()
    {
        if (!samples.IsValueCreated) ThreadPool.QueueUserWorkItem(static clip => _ = clip.Samples, this, preferLocal: false);
    }

    static float[] Checked(string name, int length, float[] made) => made.Length == length
        ? made
        : throw new InvalidOperationException($"The recipe of clip \"{name}\" made {made.Length} samples, not {length}");
}
