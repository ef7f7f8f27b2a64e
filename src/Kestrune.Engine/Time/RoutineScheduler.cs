namespace Kestrune.Engine;

/// <summary>Timed routines (C# iterators yielding <see cref="Wait"/>), each owned by the script that started it.</summary>
public sealed class RoutineScheduler
{
    // Waits resume when the clock is within this of their end, so twelve 1/60 s frames make 0.2 s.
    const double ClockTolerance = 1e-5;

    struct Slot
    {
        public Script? Owner;
        public IEnumerator<Wait>? Routine;
        public double ResumeAt;
        public bool EndOfFrame;
        public int Generation;
    }

    readonly GameTime time;
    const int StartRoom = 64;
    Slot[] slots = new Slot[StartRoom];
    int used;
    // never holds more than the slots in use, so at this size it only grows when the slots do
    readonly Stack<int> free = new(StartRoom);

    internal RoutineScheduler(GameTime time) => this.time = time;

    public int RunningCount { get; private set; }

    internal RoutineHandle Start(Script owner, IEnumerator<Wait> routine)
    {
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            (routine as PooledRoutine)?.End();
            return RoutineHandle.None;
        }
        if (!routine.MoveNext()) return RoutineHandle.None;
        int index = free.Count > 0 ? free.Pop() : NextSlot();
        ref var s = ref slots[index];
        s.Owner = owner;
        s.Routine = routine;
        s.Generation++;
        Schedule(ref s);
        RunningCount++;
        return new RoutineHandle(index, s.Generation);
    }

    int NextSlot()
    {
        if (used == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        return used++;
    }

    void Schedule(ref Slot s)
    {
        var wait = s.Routine!.Current;
        s.EndOfFrame = wait.IsEndOfFrame;
        s.ResumeAt = time.ScaledTime + System.Math.Max(0f, wait.Seconds);
    }

    public bool IsRunning(RoutineHandle h) =>
        h.Slot >= 0 && h.Slot < used && slots[h.Slot].Routine is not null && slots[h.Slot].Generation == h.Generation;

    internal void Stop(RoutineHandle h)
    {
        if (IsRunning(h)) Release(h.Slot);
    }

    internal void StopAll(Script owner)
    {
        for (int i = 0; i < used; i++)
            if (slots[i].Routine is not null && slots[i].Owner == owner) Release(i);
    }

    /// <summary>Routines whose scaled wait is over (at time scale 0 none are).</summary>
    internal void ResumeTimed() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        int count = used; // routines started during this pass wait for a later one
        for (int i = 0; i < count; i++)
        {
            ref var s = ref slots[i];
            if (s.Routine is null || s.EndOfFrame != endOfFrame) continue;
            if (!endOfFrame && time.ScaledTime + ClockTolerance < s.ResumeAt) continue;
            int generation = s.Generation;
            bool more;
            try
            {
                more = s.Routine.MoveNext();
            }
            catch
            {
                Release(i);
                throw;
            }
            ref var after = ref slots[i]; // the array may have grown inside MoveNext
            if (after.Generation != generation || after.Routine is null) continue; // stopped from inside
            if (more) Schedule(ref after);
            else Release(i);
        }
    }

    void Release(int index)
    {
        ref var s = ref slots[index];
        (s.Routine as PooledRoutine)?.End(); // one stopped early goes back to its pool
        s.Routine = null;
        s.Owner = null;
        free.Push(index);
        RunningCount--;
    }
}
