using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The game's sounds, synthesised once per process from fixed seeds: the idle and ride engine loops,
/// the crash and the button click; the wind loop, the whoosh of a close pass, the chime of a speed
/// step and the menu's music loop. Mono, 22050 Hz, samples within −1..1. A clip's samples are made
/// when a sound device first asks for them (or ahead, on a worker, after <see cref="PrepareAll"/>):
/// a muted game never spends the time or the memory.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 22050;
    public const string IdleName = "idle", RideName = "ride", CrashName = "crash", ClickName = "click";
    public const string WindName = "wind", WhooshName = "whoosh", ChimeName = "chime", MusicName = "music";

    static readonly Lazy<AudioClip> idle = new(() => Build(IdleName));
    static readonly Lazy<AudioClip> ride = new(() => Build(RideName));
    static readonly Lazy<AudioClip> crash = new(() => Build(CrashName));
    static readonly Lazy<AudioClip> click = new(() => Build(ClickName));
    static readonly Lazy<AudioClip> wind = new(() => Build(WindName));
    static readonly Lazy<AudioClip> whoosh = new(() => Build(WhooshName));
    static readonly Lazy<AudioClip> chime = new(() => Build(ChimeName));
    static readonly Lazy<AudioClip> music = new(() => Build(MusicName));

    /// <summary>Engine at rest: a low rumble of 25 firing pulses a second, looping over one second.</summary>
    public static AudioClip Idle => idle.Value;
    /// <summary>Engine under way: higher and faster, 63 pulses a second, looping over one second.</summary>
    public static AudioClip Ride => ride.Value;
    /// <summary>A one-second noisy smash with a low thump, dying away.</summary>
    public static AudioClip Crash => crash.Value;
    /// <summary>A 40 ms tick for buttons.</summary>
    public static AudioClip Click => click.Value;

    /// <summary>Air rushing past: two seconds of dark noise with a slow gust, looping.</summary>
    public static AudioClip Wind => wind.Value;
    /// <summary>Half a second of noise that swells and sweeps down, as a car goes by close.</summary>
    public static AudioClip Whoosh => whoosh.Value;
    /// <summary>Two bell notes, a fifth apart, for a speed step.</summary>
    public static AudioClip Chime => chime.Value;
    /// <summary>Eight bars at 120 beats a minute (16 seconds): bass, chords and a plucked line, looping.</summary>
    public static AudioClip Music => music.Value;

    /// <summary>The clip of that name: "idle", "ride", "crash", "click", "wind", "whoosh", "chime" or "music".</summary>
    public static AudioClip Get(string name) => name switch
    {
        IdleName => Idle,
        RideName => Ride,
        CrashName => Crash,
        ClickName => Click,
        WindName => Wind,
        WhooshName => Whoosh,
        ChimeName => Chime,
        MusicName => Music,
        _ => throw new ArgumentException($"No sound recipe named \"{name}\"", nameof(name)),
    };

    static readonly string[] Names = { IdleName, RideName, CrashName, ClickName, WindName, WhooshName, ChimeName, MusicName };

    /// <summary>Starts making every clip's samples on worker threads: for a game that has a sound device.</summary>
    public static void PrepareAll()
    {
        foreach (var name in Names) Get(name).Prepare();
    }

    /// <summary>A fresh, uncached clip; the same bytes every time.</summary>
    internal static AudioClip Build(string name) => name switch
    {
        IdleName => new AudioClip(name, LoopLength, SampleRate, () => EngineLoop(IdleEngine)),
        RideName => new AudioClip(name, LoopLength, SampleRate, () => EngineLoop(RideEngine)),
        CrashName => new AudioClip(name, CrashLength, SampleRate, CrashBurst),
        ClickName => new AudioClip(name, ClickLength, SampleRate, ClickTick),
        WindName => new AudioClip(name, WindLength, SampleRate, WindLoop),
        WhooshName => new AudioClip(name, WhooshLength, SampleRate, WhooshPass),
        ChimeName => new AudioClip(name, ChimeLength, SampleRate, ChimeBell),
        MusicName => new AudioClip(name, MusicLength, SampleRate, MusicLoop),
        _ => throw new ArgumentException($"No sound recipe named \"{name}\"", nameof(name)),
    };

    const int LoopLength = SampleRate; // one second
    const int CrashLength = SampleRate;
    const int ClickLength = SampleRate / 25; // 40 ms
    const int WindLength = 2 * SampleRate;
    const int WhooshLength = SampleRate * 6 / 10;
    const int ChimeLength = SampleRate * 9 / 10;
    const int MusicBeat = SampleRate / 2; // 120 beats a minute
    const int MusicBar = MusicBeat * 4;
    const int MusicBars = 8;
    const int MusicLength = MusicBar * MusicBars;

    /// <summary>
    /// One engine note. Every frequency is a whole number of hertz and the firing rate divides the
    /// sample rate, so one second holds whole cycles of everything and the loop has no seam.
    /// </summary>
    readonly record struct EngineVoice(int FiringHz, int BodyHz, int HumHz, double Noise, double Hum, uint Seed);

    static readonly EngineVoice IdleEngine = new(FiringHz: 25, BodyHz: 55, HumHz: 25, Noise: 0.35, Hum: 0.35, Seed: 0x1D1E5EEDu);
    static readonly EngineVoice RideEngine = new(FiringHz: 63, BodyHz: 147, HumHz: 63, Noise: 0.5, Hum: 0.3, Seed: 0x0B1CE5EDu);

    const double LoopPeak = 0.8, CrashPeak = 0.95, ClickPeak = 0.7;
    const double WindPeak = 0.7, WhooshPeak = 0.85, ChimePeak = 0.6, MusicPeak = 0.7;

    static float[] EngineLoop(EngineVoice v)
    {
        int length = LoopLength;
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
        int length = CrashLength;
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
        int length = ClickLength;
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

    static float[] WindLoop()
    {
        int length = WindLength;
        int blend = SampleRate / 4;
        // made a quarter second long, then the extra tail is faded into the head, so the loop has no seam
        var raw = new double[length + blend];
        var noise = new Noise(0x57A1D00Du);
        double low = 0, lower = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            double t = i / (double)SampleRate;
            low += 0.12 * (noise.NextSigned() - low);
            lower += 0.02 * (low - lower);
            double gust = 0.75 + 0.25 * Math.Sin(2 * Math.PI * t / 2.0);
            raw[i] = gust * (low - 0.6 * lower);
        }
        var samples = new double[length];
        for (int i = 0; i < length; i++) samples[i] = raw[i];
        for (int i = 0; i < blend; i++)
        {
            double w = i / (double)blend;
            samples[i] = w * raw[i] + (1 - w) * raw[length + i];
        }
        return Normalised(samples, WindPeak);
    }

    static float[] WhooshPass()
    {
        int length = WhooshLength;
        var noise = new Noise(0x3005B00Fu);
        var samples = new double[length];
        double low = 0, lower = 0;
        for (int i = 0; i < length; i++)
        {
            double u = i / (double)length;
            // the noise brightens as the car comes alongside and darkens as it falls behind
            double brightness = 0.05 + 0.3 * Math.Exp(-Math.Pow((u - 0.4) / 0.18, 2));
            low += brightness * (noise.NextSigned() - low);
            lower += 0.03 * (low - lower);
            double swell = Math.Sin(Math.PI * u);
            samples[i] = swell * swell * (low - 0.5 * lower);
        }
        FadeOut(samples, SampleRate / 50);
        return Normalised(samples, WhooshPeak);
    }

    static float[] ChimeBell()
    {
        int length = ChimeLength;
        var samples = new double[length];
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            samples[i] = Bell(t, 880) + (t >= 0.12 ? Bell(t - 0.12, 1318.5) : 0);
        }
        FadeOut(samples, SampleRate / 50);
        return Normalised(samples, ChimePeak);
    }

    /// <summary>A struck bell: the note with a few inharmonic partials that die faster than it does.</summary>
    static double Bell(double t, double hz)
    {
        double attack = Math.Min(1, t / 0.003);
        return attack * (Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t / 0.35)
            + 0.4 * Math.Sin(2 * Math.PI * hz * 2.76 * t) * Math.Exp(-t / 0.12)
            + 0.2 * Math.Sin(2 * Math.PI * hz * 5.4 * t) * Math.Exp(-t / 0.05));
    }

    /// <summary>Semitones above A 220 of each bar's chord root (<see cref="MusicBars"/> of them): A minor, F, C, G, twice.</summary>
    static readonly int[] MusicRoots = { 0, -4, 3, -2, 0, -4, 3, -2 };
    /// <summary>The plucked line, one note an eighth, in semitones above the bar's root.</summary>
    static readonly int[] Arpeggio = { 0, 7, 12, 7, 15, 12, 7, 12 };

    static float[] MusicLoop()
    {
        const int beat = MusicBeat, bar = MusicBar, length = MusicLength;
        var samples = new double[length];
        for (int i = 0; i < length; i++)
        {
            int barIndex = i / bar;
            int root = MusicRoots[barIndex];
            // a minor chord on the first bar, major on the others: the third is 3 or 4 semitones up
            int third = barIndex % 4 == 0 ? 3 : 4;
            double tBar = (i % bar) / (double)SampleRate;
            double tBeat = (i % beat) / (double)SampleRate;
            int inBar = i % bar;
            int step = inBar * Arpeggio.Length / bar;
            double tEighth = (inBar - step * bar / Arpeggio.Length) / (double)SampleRate;

            double bassHz = Note(root - 12);
            // every note starts and ends on silence, so no beat clicks and the loop has no seam
            double bass = Math.Sin(2 * Math.PI * bassHz * tBeat) * Math.Exp(-tBeat / 0.25) * Math.Min(1, tBeat / 0.005)
                * Math.Min(1, (0.5 - tBeat) / 0.01);

            // a soft pad holds the chord through the bar, fading in and out at its ends
            double barSeconds = bar / (double)SampleRate;
            double padEnvelope = Math.Min(1, tBar / 0.08) * Math.Min(1, (barSeconds - tBar) / 0.08);
            double pad = padEnvelope * (Math.Sin(2 * Math.PI * Note(root) * tBar) + Math.Sin(2 * Math.PI * Note(root + third) * tBar)
                + Math.Sin(2 * Math.PI * Note(root + 7) * tBar)) / 3;

            double pluckHz = Note(root + 12 + Arpeggio[step]);
            double pluck = Math.Min(1, tEighth / 0.002) * Math.Exp(-tEighth / 0.09) * Math.Min(1, (0.25 - tEighth) / 0.005)
                * (Math.Sin(2 * Math.PI * pluckHz * tEighth) + 0.3 * Math.Sin(4 * Math.PI * pluckHz * tEighth));

            samples[i] = 0.55 * bass + 0.25 * pad + 0.3 * pluck;
        }
        return Normalised(samples, MusicPeak);
    }

    /// <summary>The frequency <paramref name="semitones"/> away from A 220.</summary>
    static double Note(int semitones) => 220.0 * Math.Pow(2, semitones / 12.0);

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
