/*
 * Holds pending calls in one unsorted list, each due at a moment of scaled time, so a time scale
 * of 0 holds them back. RunDue scans the list against the clock and invokes what is due, while
 * operations may themselves add or cancel calls during the scan.
 */
namespace Kestrune.Engine;

/// <summary>Delayed and repeating calls of a script's operations, on scaled game time.</summary>
public sealed class DelayedCalls
{
    const double ClockTolerance = 1e-5;

    struct Call
    {
        public Script? Owner;
        public Action? Operation;
        public double DueAt;
        public float Interval;
        public bool Repeating;
    }

    readonly GameTime time;
    readonly List<Call> calls = new();

    internal DelayedCalls(GameTime time) => this.time = time;

    public int PendingCount => calls.Count;

    internal void Add(Script owner, Action operation, float delay, float interval, bool repeating)
    {
        if (!owner.IsAlive) return;
        if (repeating && interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs an interval above 0.");
        calls.Add(new Call { Owner = owner, Operation = operation, DueAt = time.ScaledTime + System.Math.Max(0f, delay), Interval = interval, Repeating = repeating });
    }

    internal void Cancel(Script owner, Action operation) =>
        calls.RemoveAll(c => c.Owner == owner && c.Operation!.Equals(operation));

    internal void CancelAll(Script owner)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
            if (calls[i].Owner == owner) calls.RemoveAt(i);
    }

    internal bool IsPending(Script owner, Action operation)
    {
        foreach (var c in calls)
            if (c.Owner == owner && c.Operation!.Equals(operation)) return true;
        return false;
    }

    internal void RunDue()
    {
        int count = calls.Count;
        // The second bound keeps the index valid when an operation cancels calls and shortens the
        // list.
        for (int i = 0; i < count && i < calls.Count; i++)
        {
            var c = calls[i];
            if (time.ScaledTime + ClockTolerance < c.DueAt) continue;
            if (c.Repeating)
            {
                // Counts from the previous due time, so lateness does not build up: due at 1.0
                // with interval 0.5 and run at 1.02, it is next due at 1.5.
                c.DueAt += c.Interval;
                // The struct was copied out, so the new time must be stored before the operation
                // can change the list.
                calls[i] = c;
            }
            else
            {
                calls.RemoveAt(i);
                i--;
                count--;
            }
            if (c.Owner!.IsAlive) c.Operation!();
        }
    }
}
