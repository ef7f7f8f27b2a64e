using System.Collections.Concurrent;

namespace Kestrune.Engine;

/// <summary>Callbacks raised on other threads (ad events, timers) wait here and run on the main thread at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action callback) => queue.Enqueue(callback);

    public int PendingCount => queue.Count;

    internal void Drain()
    {
        // only what was queued before the drain began, so a callback that posts again waits a frame
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++) a();
    }
}
