using System.Numerics;

namespace Kestrune.Engine;

/// <summary>How fast a tween goes: over a time, or at a speed in degrees per second (units per second for scale).</summary>
public readonly record struct Pace(float Value, bool IsSpeed)
{
    public static Pace Over(float seconds) => new(seconds, false);
    public static Pace AtSpeed(float degreesPerSecond) => new(degreesPerSecond, true);
}

/// <summary>What a tween animates; an object has at most one running tween of each kind.</summary>
public enum TweenKind { ScaleXY, AngleZ, AngleX }

/// <summary>
/// Animates local scale (x, y), the local z angle or the local x angle of objects, on scaled time.
/// Per object and kind: a request identical to the running one (or to the one that just finished,
/// while its end value still stands) is ignored; a different one replaces it. A delayed request
/// waits on its own and replaces the running one when its delay ends. A looping tween starts again
/// from its start value each time it reaches the target. Angle tweens keep the raw angle they last
/// wrote, so a needle sent to −80 and then to 90 swings 170° rather than reading 280 back.
/// </summary>
public sealed class TweenSystem
{
    readonly record struct Request(float X, float Y, Pace Pace, Ease Ease, float Delay, bool Loop);

    sealed class Slot
    {
        public GameObject Target = null!;
        public TweenKind Kind;
        public long Key;
        public int Generation;

        public bool HasRequest;
        public Request Request;
        public bool Running;
        public float FromX, FromY, ToX, ToY;
        public float Elapsed, Duration;

        // angle kinds: what was last written, to carry on from the unwrapped angle
        public bool HasWritten;
        public Quaternion Written;
        public float RawAngle;
        public float KeepA, KeepB;
    }

    struct Delayed
    {
        public Slot Slot;
        public int Generation;
        public Request Request;
        public float Remaining;
    }

    const int KindCount = 3;

    readonly Dictionary<long, Slot> slots = new();
    readonly List<Slot> live = new();
    readonly Stack<Slot> spare = new();
    readonly List<Delayed> delayed = new();

    internal TweenSystem(Runtime runtime) { }

    /// <summary>Local scale x and y towards (x, y); z is left as it is.</summary>
    public void ScaleXY(GameObject target, float x, float y, Pace pace, Ease ease, float delay = 0f, bool loop = false) =>
        Ask(target, TweenKind.ScaleXY, new Request(x, y, pace, ease, delay, loop));

    /// <summary>Local z angle towards <paramref name="degrees"/>; the local x and y angles stay as they were at the start.</summary>
    public void AngleZ(GameObject target, float degrees, Pace pace, Ease ease, float delay = 0f, bool loop = false) =>
        Ask(target, TweenKind.AngleZ, new Request(degrees, 0f, pace, ease, delay, loop));

    /// <summary>Local x angle towards <paramref name="degrees"/>; the local y and z angles stay as they were at the start.</summary>
    public void AngleX(GameObject target, float degrees, Pace pace, Ease ease, float delay = 0f, bool loop = false) =>
        Ask(target, TweenKind.AngleX, new Request(degrees, 0f, pace, ease, delay, loop));

    public bool IsRunning(GameObject target, TweenKind kind) =>
        slots.TryGetValue(KeyOf(target, kind), out var s) && s.Running;

    /// <summary>A delayed request of that kind is waiting on the object.</summary>
    public bool IsWaiting(GameObject target, TweenKind kind)
    {
        for (int i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (d.Generation == d.Slot.Generation && d.Slot.Target == target && d.Slot.Kind == kind) return true;
        }
        return false;
    }

    /// <summary>Running tweens, all objects and kinds.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < live.Count; i++) if (live[i].Running) n++;
            return n;
        }
    }

    void Ask(GameObject target, TweenKind kind, Request request)
    {
        if (!target.IsAlive) return;
        var slot = SlotFor(target, kind);
        if (IsCurrent(slot, request)) return;
        if (request.Delay > 0f)
        {
            for (int i = 0; i < delayed.Count; i++)
                if (delayed[i].Slot == slot && delayed[i].Generation == slot.Generation && delayed[i].Request == request) return;
            delayed.Add(new Delayed { Slot = slot, Generation = slot.Generation, Request = request, Remaining = request.Delay });
            return;
        }
        Begin(slot, request);
    }

    /// <summary>The request is the running one, or the finished one whose end value the object still holds.</summary>
    static bool IsCurrent(Slot s, in Request request)
    {
        if (!s.HasRequest || s.Request != request) return false;
        if (s.Running) return true;
        var t = s.Target.Transform;
        if (s.Kind == TweenKind.ScaleXY) return t.LocalScale.X == s.ToX && t.LocalScale.Y == s.ToY;
        return s.HasWritten && t.LocalRotation == s.Written && s.RawAngle == s.ToX;
    }

    Slot SlotFor(GameObject target, TweenKind kind)
    {
        long key = KeyOf(target, kind);
        if (slots.TryGetValue(key, out var s)) return s;
        s = spare.Count > 0 ? spare.Pop() : new Slot();
        s.Target = target;
        s.Kind = kind;
        s.Key = key;
        s.HasRequest = s.Running = s.HasWritten = false;
        slots.Add(key, s);
        live.Add(s);
        return s;
    }

    static long KeyOf(GameObject target, TweenKind kind) => target.Serial * KindCount + (int)kind;

    void Begin(Slot s, in Request request)
    {
        var t = s.Target.Transform;
        s.Request = request;
        s.HasRequest = true;
        s.ToX = request.X;
        s.ToY = request.Y;
        float distance;
        if (s.Kind == TweenKind.ScaleXY)
        {
            s.FromX = t.LocalScale.X;
            s.FromY = t.LocalScale.Y;
            distance = new Vector2(s.ToX - s.FromX, s.ToY - s.FromY).Length();
        }
        else
        {
            CaptureAngles(s, t);
            s.FromX = s.RawAngle;
            distance = MathF.Abs(s.ToX - s.FromX);
        }
        var pace = request.Pace;
        // a speed of 0 or less, like a time of 0, lands on the target at once
        s.Duration = pace.IsSpeed ? (pace.Value > 0f ? distance / pace.Value : 0f) : MathF.Max(0f, pace.Value);
        s.Elapsed = 0f;
        s.Running = true;
        if (s.Duration == 0f) Apply(s);
    }

    static void CaptureAngles(Slot s, Transform t)
    {
        // our own last write still stands: carry on from the unwrapped angle and the angles kept then
        if (s.HasWritten && t.LocalRotation == s.Written) return;
        var e = t.LocalEulerAngles;
        if (s.Kind == TweenKind.AngleZ) { s.RawAngle = e.Z; s.KeepA = e.X; s.KeepB = e.Y; }
        else { s.RawAngle = e.X; s.KeepA = e.Y; s.KeepB = e.Z; }
    }

    internal void Advance(float scaledSeconds)
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var s = live[i];
            if (!s.Target.IsAlive) { Release(s, i); continue; }
            if (!s.Running || scaledSeconds <= 0f) continue;
            s.Elapsed += scaledSeconds;
            Apply(s);
        }
        if (scaledSeconds <= 0f) return;
        // in request order, so the later of two requests ending in the same frame wins
        for (int i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (d.Generation != d.Slot.Generation) { delayed.RemoveAt(i--); continue; }
            d.Remaining -= scaledSeconds;
            if (d.Remaining > 0f) { delayed[i] = d; continue; }
            delayed.RemoveAt(i--);
            var s = d.Slot;
            if (IsCurrent(s, d.Request)) continue;
            Begin(s, d.Request);
            if (!s.Running) continue;
            // the part of the frame after the delay ended counts
            s.Elapsed = -d.Remaining;
            Apply(s);
        }
    }

    void Release(Slot s, int index)
    {
        slots.Remove(s.Key);
        live[index] = live[^1];
        live.RemoveAt(live.Count - 1);
        s.Generation++; // waiting requests for it are dropped
        s.Target = null!;
        spare.Push(s);
    }

    static void Apply(Slot s)
    {
        float x, y;
        if (s.Elapsed >= s.Duration)
        {
            if (s.Request.Loop && s.Duration > 0f)
            {
                s.Elapsed %= s.Duration;
                Interpolate(s, out x, out y);
            }
            else
            {
                x = s.ToX;
                y = s.ToY;
                s.Running = false;
            }
        }
        else Interpolate(s, out x, out y);
        Write(s, x, y);
    }

    static void Interpolate(Slot s, out float x, out float y)
    {
        float e = Easing.Apply(s.Request.Ease, s.Elapsed / s.Duration);
        x = s.FromX + (s.ToX - s.FromX) * e;
        y = s.FromY + (s.ToY - s.FromY) * e;
    }

    static void Write(Slot s, float x, float y)
    {
        var t = s.Target.Transform;
        if (s.Kind == TweenKind.ScaleXY)
        {
            t.LocalScale = new Vector3(x, y, t.LocalScale.Z);
            return;
        }
        t.LocalRotation = s.Kind == TweenKind.AngleZ
            ? Rotation.FromEuler(s.KeepA, s.KeepB, x)
            : Rotation.FromEuler(x, s.KeepA, s.KeepB);
        s.Written = t.LocalRotation;
        s.RawAngle = x;
        s.HasWritten = true;
    }
}
