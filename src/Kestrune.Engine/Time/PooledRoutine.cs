namespace Kestrune.Engine;

/// <summary>
/// A timed routine written as a small state machine, so one object can run again and again:
/// routines started many times in a ride (a car's lane changes, its blinking) take one from a
/// <see cref="RoutinePool{T}"/> instead of allocating an iterator each time.
/// </summary>
public abstract class PooledRoutine : IEnumerator<Wait>
{
    int state;

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    /// <summary>Ran to its end (or never started): free to run again.</summary>
    public bool IsFinished { get; private set; } = true;

    /// <summary>Readies a routine made outside a pool to be started.</summary>
    public IEnumerator<Wait> Ready()
    {
        Begin();
        return this;
    }

    internal void Begin()
    {
        state = 0;
        IsFinished = false;
    }

    /// <summary>Stopped before its end (its owner went or was switched off): free to run again.</summary>
    internal void End() => IsFinished = true;

    /// <summary>Runs the part for <paramref name="state"/> and sets the next one; false when the routine is over.</summary>
    protected abstract bool Step(ref int state, out Wait wait);

    public bool MoveNext()
    {
        if (IsFinished) return false;
        if (Step(ref state, out var wait))
        {
            Current = wait;
            return true;
        }
        IsFinished = true;
        return false;
    }

    public void Reset() => Begin();
    public void Dispose() { }
}

/// <summary>Routines of one kind for one owner, reused once they have finished.</summary>
public sealed class RoutinePool<T> where T : PooledRoutine
{
    readonly List<T> items = new(2);
    readonly Func<T> make;

    public RoutinePool(Func<T> make) => this.make = make;

    public int Count => items.Count;

    /// <summary>The pool's routines, running or finished.</summary>
    public T this[int index] => items[index];

    /// <summary>Makes <paramref name="count"/> routines now, so later starts allocate nothing.</summary>
    public void Prewarm(int count)
    {
        while (items.Count < count) items.Add(make());
    }

    /// <summary>A finished routine ready to start, made only when every one is still running.</summary>
    public T Get()
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].IsFinished) continue;
            items[i].Begin();
            return items[i];
        }
        var fresh = make();
        items.Add(fresh);
        fresh.Begin();
        return fresh;
    }
}
