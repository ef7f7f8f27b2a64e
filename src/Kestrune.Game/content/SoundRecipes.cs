using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The game's sounds, synthesised once per process from fixed seeds: the idle and ride engine loops,
/// the crash and the button click. Mono, 22050 Hz, samples within −1..1.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 22050;
    public const string IdleName = "idle", RideName = "ride", CrashName = "crash", ClickName = "click";

    static readonly Lazy<AudioClip> idle = new(() => Build(IdleName));
    static readonly Lazy<AudioClip> ride = new(() => Build(RideName));
    static readonly Lazy<AudioClip> crash = new(() => Build(CrashName));
    static readonly Lazy<AudioClip> click = new(() => Build(ClickName));

    /// <summary>Engine at rest: a low rumble of 25 firing pulses a second, looping over one second.</summary>
    public static AudioClip Idle => idle.Value;
    /// <summary>Engine under way: higher and faster, 63 pulses a second, looping over one second.</summary>
    public static AudioClip Ride => ride.Value;
    /// <summary>A one-second noisy smash with a low thump, dying away.</summary>
    public static AudioClip Crash => crash.Value;
    /// <summary>A 40 ms tick for buttons.</summary>
    public static AudioClip Click => click.Value;

    /// <summary>The clip named "idle", "ride", "crash" or "click".</summary>
    public static AudioClip Get(string name) => name switch
    {
        IdleName => Idle,
        RideName => Ride,
        CrashName => Crash,
        ClickName => Click,
        _ => throw new ArgumentException($"No sound recipe named \"{name}\"", nameof(name)),
    };

    /// <summary>A fresh, uncached clip; the same bytes every time.</summary>
    internal static AudioClip Build(string name) => name switch
    {
        IdleName => new AudioClip(name, EngineLoop(IdleEngine), SampleRate),
        RideName => new AudioClip(name, EngineLoop(RideEngine), SampleRate),
        CrashName => new AudioClip(name, CrashBurst(), SampleRate),
        ClickName => new AudioClip(name, ClickTick(), SampleRate),
        _ => throw new ArgumentException($"No sound recipe named \"{name}\"", nameof(name)),
    };

    /// <summary>
    /// One engine note. Every frequency is a whole number of hertz and the firing rate divides the
    /// sample rate, so one second holds whole cycles of everything and the loop has no seam.
    /// </summary>
    readonly record struct EngineVoice(int FiringHz, int BodyHz, int HumHz, double Noise, double Hum, uint Seed);

    static readonly EngineVoice IdleEngine = new(FiringHz: 25, BodyHz: 55, HumHz: 25, Noise: 0.35, Hum: 0.35, Seed: 0x1D1E5EEDu);
    static readonly EngineVoice RideEngine = new(FiringHz: 63, BodyHz: 147, HumHz: 63, Noise: 0.5, Hum: 0.3, Seed: 0x0B1CE5EDu);

    const double LoopPeak = 0.8, CrashPeak = 0.95, ClickPeak = 0.7;

    static float[] EngineLoop(EngineVoice v)
    {
        int length = SampleRate; // one second
        int period = SampleRate / v.FiringHz;
        var noise = new Noise(v.Seed);
        var samples = new double[length];
        double smoothed = 0;
        double pulseGain = 1;
        for (int i = 0; i < length; i++)
        {
            int inPulse = i % period;
            if (inPulse == 0) pulseGain = 0.8 + 0.2 * noise.Next01(); // no two strokes quite alike
            double u = inPulse / (double)period;
            // sharp rise, then down to silence at the pulse's end, so pulses join without a click
            double envelope = (1 - Math.Exp(-u / 0.04)) * (1 - u) * (1 - u);
            double t = inPulse / (double)SampleRate;
            smoothed += 0.25 * (noise.NextSigned() - smoothed);
            double pulse = Math.Sin(2 * Math.PI * v.BodyHz * t) + v.Noise * smoothed;
            double time = i / (double)SampleRate;
            double hum = Math.Sin(2 * Math.PI * v.HumHz * time) + 0.5 * Math.Sin(2 * Math.PI * 2 * v.HumHz * time);
            samples[i] = pulseGain * envelope * pulse + v.Hum * hum;
        }
        return Normalised(samples, LoopPeak);
    }

    static float[] CrashBurst()
    {
        int length = SampleRate;
        var noise = new Noise(0xC4A5B0A7u);
        var samples = new double[length];
        double smoothed = 0;
        double thumpPhase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            double attack = Math.Min(1, t / 0.004);
            // the noise darkens as it dies: the smash first, then the scrape
            double brightness = 0.05 + 0.6 * Math.Exp(-t / 0.15);
            smoothed += brightness * (noise.NextSigned() - smoothed);
            double thumpHz = 40 + 35 * Math.Exp(-t / 0.08);
            thumpPhase += 2 * Math.PI * thumpHz / SampleRate;
            double thump = Math.Sin(thumpPhase) * Math.Exp(-t / 0.12);
            double clank = (Math.Sin(2 * Math.PI * 420 * t) + 0.6 * Math.Sin(2 * Math.PI * 1130 * t) + 0.4 * Math.Sin(2 * Math.PI * 1870 * t))
                * Math.Exp(-t / 0.07);
            samples[i] = attack * (smoothed * Math.Exp(-t / 0.25) * 1.6 + 0.8 * thump + 0.25 * clank);
        }
        FadeOut(samples, SampleRate / 20);
        return Normalised(samples, CrashPeak);
    }

    static float[] ClickTick()
    {
        int length = SampleRate / 25; // 40 ms
        var noise = new Noise(0x7C11C7EEu);
        var samples = new double[length];
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            double attack = Math.Min(1, t / 0.0005);
            samples[i] = attack * (Math.Sin(2 * Math.PI * 2500 * t) * Math.Exp(-t / 0.006) + 0.4 * noise.NextSigned() * Math.Exp(-t / 0.002));
        }
        FadeOut(samples, SampleRate / 200);
        return Normalised(samples, ClickPeak);
    }

    /// <summary>Linear fade over the last samples, ending on silence.</summary>
    static void FadeOut(double[] samples, int count)
    {
        int start = samples.Length - count;
        for (int i = start; i < samples.Length; i++)
            samples[i] *= (samples.Length - 1 - i) / (double)(count - 1);
    }

    static float[] Normalised(double[] samples, double peak)
    {
        double max = 0;
        foreach (double s in samples) max = Math.Max(max, Math.Abs(s));
        double gain = max > 0 ? peak / max : 0;
        var result = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) result[i] = (float)(samples[i] * gain);
        return result;
    }

    /// <summary>xorshift32: tiny, and the same sequence on every machine and runtime.</summary>
    struct Noise
    {
        uint state;

        public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

        public double Next01()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / 4294967296.0;
        }

        public double NextSigned() => 2 * Next01() - 1;
    }
}
