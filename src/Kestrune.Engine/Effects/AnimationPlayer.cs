using System.Numerics;

namespace Kestrune.Engine;

/// <summary>One key of a clip: the local pose at a time.</summary>
public readonly record struct PoseKey(float Time, Vector3 LocalPosition, Vector3 LocalEuler);

/// <summary>A named clip of local poses over time; between keys the pose moves linearly.</summary>
public sealed class AnimationClip
{
    readonly PoseKey[] keys;

    public AnimationClip(string name, params PoseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A clip needs at least one key.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException($"Clip '{name}': keys must come in time order.", nameof(keys));
        Name = name;
        this.keys = (PoseKey[])keys.Clone();
    }

    public string Name { get; }
    public IReadOnlyList<PoseKey> Keys => keys;
    public float Length => keys[^1].Time;

    /// <summary>The pose at a time: the first key before it, the last key after the end.</summary>
    public void Sample(float time, out Vector3 localPosition, out Vector3 localEuler)
    {
        if (time <= keys[0].Time)
        {
            localPosition = keys[0].LocalPosition;
            localEuler = keys[0].LocalEuler;
            return;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (time >= keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float f = (time - a.Time) / (b.Time - a.Time);
            localPosition = Vector3.Lerp(a.LocalPosition, b.LocalPosition, f);
            localEuler = Vector3.Lerp(a.LocalEuler, b.LocalEuler, f);
            return;
        }
        localPosition = keys[^1].LocalPosition;
        localEuler = keys[^1].LocalEuler;
    }
}

/// <summary>Plays clips by name on its object; a clip plays once on scaled time and holds its last pose.</summary>
public sealed class AnimationPlayer : Component
{
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    AnimationClip? clip;

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;
    public bool HasClip(string name) => clips.ContainsKey(name);

    public string? CurrentClip => clip?.Name;
    public float ClipTime { get; internal set; }
    public bool IsPlaying => clip is not null;
    /// <summary>How many times a clip was started.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Starts the clip from its beginning; an unknown name logs a line and plays nothing.</summary>
    public void Play(string name)
    {
        if (!clips.TryGetValue(name, out var found))
        {
            Runtime.Log.Report($"Animation clip '{name}' is not on '{GameObject.Name}'.");
            return;
        }
        clip = found;
        ClipTime = 0f;
        PlayCount++;
    }

    /// <summary>Moves the clip on; an inactive or disabled player waits where it is.</summary>
    internal void Advance(float scaledSeconds)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        ClipTime += scaledSeconds;
        clip.Sample(ClipTime, out var position, out var euler);
        Transform.LocalPosition = position;
        Transform.LocalEulerAngles = euler;
        if (ClipTime >= clip.Length) clip = null;
    }

    internal override void OnAttached() => Runtime.Effects.Add(this);
    internal override void OnDetached() => Runtime.Effects.Remove(this);
}
