using System.Numerics;

namespace Kestrune.Engine;

/// <summary>One key of a clip: the local pose at a time.</summary>
public readonly record struct PoseKey(float Time, Vector3 LocalPosition, Vector3 LocalEuler);

/// <summary>A named clip of local poses over time.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, params PoseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A clip needs at least one key.", nameof(keys));
        Name = name;
        Keys = keys;
    }

    public string Name { get; }
    public IReadOnlyList<PoseKey> Keys { get; }
    public float Length => Keys[^1].Time;
}

/// <summary>Plays clips by name on its object.</summary>
public sealed class AnimationPlayer : Component
{
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;
    public bool HasClip(string name) => clips.ContainsKey(name);

    public string? CurrentClip { get; private set; }
    public float ClipTime { get; internal set; }
    public bool IsPlaying => CurrentClip is not null;
    /// <summary>How many times a clip was started.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Starts the clip from its beginning; an unknown name logs a line and plays nothing.</summary>
    public void Play(string name)
    {
        if (!clips.ContainsKey(name))
        {
            Runtime.Log.Write($"Animation clip '{name}' is not on '{GameObject.Name}'.");
            return;
        }
        CurrentClip = name;
        ClipTime = 0f;
        PlayCount++;
    }

    internal AnimationClip? Clip => CurrentClip is null ? null : clips[CurrentClip];
    internal void Finish() => CurrentClip = null;
}
