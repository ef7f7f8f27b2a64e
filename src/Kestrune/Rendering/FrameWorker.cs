using System.Runtime.ExceptionServices;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// One long-lived thread that does a job of the frame while the main thread goes on with its own draws
/// (the GL calls stay on the main thread). Started once, it waits between frames: a frame starts no
/// thread and allocates nothing. A job that throws throws again from <see cref="Wait"/>.
/// </summary>
sealed class FrameWorker : IDisposable
{
    static long allocatedBytes;

    readonly Action job;
    readonly Thread thread;
    readonly ManualResetEventSlim go = new(false), done = new(true);
    volatile bool stopping;
    Exception? failure;

    public FrameWorker(Action job, string name)
    {
        this.job = job;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Whether a second thread can run beside the main one: on a single core the job is better done in line.</summary>
    public static bool Worthwhile => Environment.ProcessorCount > 1;

    /// <summary>What every worker's jobs have allocated so far (the frame's own count sees only its thread).</summary>
    public static long AllocatedBytes => Interlocked.Read(ref allocatedBytes);

    /// <summary>Hands the job to the thread; the caller must <see cref="Wait"/> before it touches what the job writes.</summary>
    public void Start()
    {
        done.Reset();
        go.Set();
    }

    /// <summary>Until the job started last is done.</summary>
    public void Wait()
    {
        done.Wait();
        if (failure is { } thrown)
        {
            failure = null;
            ExceptionDispatchInfo.Throw(thrown);
        }
    }

    void Loop()
    {
        while (true)
        {
            go.Wait();
            go.Reset();
            if (stopping) return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { job(); }
            catch (Exception e) { failure = e; }
            Interlocked.Add(ref allocatedBytes, GC.GetAllocatedBytesForCurrentThread() - before);
            done.Set();
        }
    }

    public void Dispose()
    {
        done.Wait();
        stopping = true;
        go.Set();
        thread.Join();
        go.Dispose();
        done.Dispose();
    }
}
