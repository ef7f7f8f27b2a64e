using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources on the sound device. The engine keeps every source's state;
/// each frame this mirrors it: a new play count starts the sound, a stop stops it, a looping sound
/// that ran out starts again. Each clip becomes one device sound; each source plays an alias of it.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public int PlayCount = -1;
        public bool Playing;
        public float Volume = -1f;
        public float Pitch = 1f;
        public int Seen;
    }

    readonly Dictionary<AudioClip, Sound> clipSounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    int generation;

    AudioOutput() { }

    /// <summary>Opens the sound device; null (after one log line) when there is none.</summary>
    public static AudioOutput? TryOpen(GameLog log)
    {
        AlsaQuiet.Silence();
        // raylib's own warning says what the line below says
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new AudioOutput();
        log.Report("no audio device: the game runs silent");
        return null;
    }

    public void Mirror(AudioSystem audio)
    {
        generation++;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                voices.Add(source, voice);
            }
            voice.Seen = generation;
            Update(voice, source, audio.LevelOf(source));
        }
        foreach (var (source, voice) in voices)
        {
            if (voice.Seen == generation) continue;
            Release(voice);
            voices.Remove(source);
        }
    }

    void Update(Voice voice, AudioSource source, float volume)
    {
        var clip = source.Clip;
        if (!ReferenceEquals(clip, voice.Clip))
        {
            Release(voice);
            voice.Clip = clip;
            if (clip is not null && clip.Length > 0)
            {
                voice.Sound = Raylib.LoadSoundAlias(SoundFor(clip));
                voice.HasSound = true;
            }
        }
        if (!voice.HasSound) return;

        if (volume != voice.Volume)
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
            voice.Volume = volume;
        }
        if (source.Pitch != voice.Pitch)
        {
            Raylib.SetSoundPitch(voice.Sound, source.Pitch);
            voice.Pitch = source.Pitch;
        }
        if (source.IsPlaying)
        {
            if (source.PlayCount != voice.PlayCount)
            {
                Raylib.PlaySound(voice.Sound);
                voice.PlayCount = source.PlayCount;
            }
            else if (source.Loop && !Raylib.IsSoundPlaying(voice.Sound)) Raylib.PlaySound(voice.Sound);
        }
        else if (voice.Playing) Raylib.StopSound(voice.Sound);
        voice.Playing = source.IsPlaying;
    }

    Sound SoundFor(AudioClip clip)
    {
        if (clipSounds.TryGetValue(clip, out var sound)) return sound;
        int count = clip.Samples.Length;
        var pcm = (short*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)count, sizeof(short));
        try
        {
            Pcm16.Convert(clip.Samples, new Span<short>(pcm, count));
            var wave = new Wave
            {
                SampleCount = (uint)count, // mono: one sample a frame
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            // the device copies the samples into its own format, so our buffer can go at once
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(pcm); }
        clipSounds.Add(clip, sound);
        return sound;
    }

    static void Release(Voice voice)
    {
        if (!voice.HasSound) return;
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
        voice.HasSound = false;
        voice.Clip = null;
        voice.PlayCount = -1;
        voice.Playing = false;
        voice.Volume = -1f;
        voice.Pitch = 1f;
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values) Release(voice);
        voices.Clear();
        foreach (var sound in clipSounds.Values) Raylib.UnloadSound(sound);
        clipSounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
