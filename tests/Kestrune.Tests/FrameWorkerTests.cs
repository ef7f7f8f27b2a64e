/*
 * Checks a worker that runs one fixed job on a thread of its own each time Start is called, while
 * Wait holds the caller until that run has ended. The jobs write to captured locals without a
 * lock, so the tests read those only once Wait or Dispose has returned. Between them the tests
 * cover repeated runs, a job that throws, and disposal during a job.
 */
using Kestrune.Desktop.Rendering;

namespace Kestrune.Tests;

public class FrameWorkerTests
{
    [Fact]
    public void Each_job_runs_on_the_one_worker_thread_and_is_done_when_wait_returns_allocating_nothing()
    {
        int main = Environment.CurrentManagedThreadId, ran = 0, thread = 0;
        long[] written = new long[1000];
        using var worker = new FrameWorker(() =>
        {
            thread = Environment.CurrentManagedThreadId;
            // enough work that a wait returning early would see it unfinished
            for (int i = 0; i < written.Length; i++) written[i] = ran * 1000L + i;
            ran++;
        }, "test worker");
        worker.Start();
        worker.Wait();
        // Taken after one whole round, so the one-off cost of the first run stays out of the 200
        // measured rounds.
        long before = GC.GetAllocatedBytesForCurrentThread(), workerBefore = FrameWorker.AllocatedBytes;
        int firstThread = thread, wrong = 0;
        // The first round left ran at 1, so frame 1 must end with ran at 2 and a last element of 1
        // × 1000 + 999 = 1999.
        for (int frame = 1; frame <= 200; frame++)
        {
            worker.Start();
            worker.Wait();
            // plain checks in the loop: the assertions allocate
            if (ran != frame + 1 || written[^1] != frame * 1000L + written.Length - 1 || thread != firstThread) wrong++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, wrong);
        Assert.NotEqual(main, firstThread);
        Assert.Equal(0, allocated);
        Assert.Equal(0, FrameWorker.AllocatedBytes - workerBefore);
    }

    [Fact]
    public void A_job_that_throws_throws_from_wait_once_and_the_next_job_still_runs()
    {
        bool fail = true;
        int ran = 0;
        using var worker = new FrameWorker(() =>
        {
            ran++;
            if (fail) throw new InvalidOperationException("placing failed");
        }, "test worker");
        worker.Start();
        var thrown = Assert.Throws<InvalidOperationException>(worker.Wait);
        Assert.Equal("placing failed", thrown.Message);
        fail = false;
        worker.Start();
        worker.Wait();
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Dispose_waits_for_a_running_job_and_ends_the_thread()
    {
        Thread? thread = null;
        bool finished = false;
        var worker = new FrameWorker(() =>
        {
            thread = Thread.CurrentThread;
            // Keeps the job busy while Dispose is called; a Dispose that did not wait would find
            // finished still false.
            Thread.Sleep(50);
            finished = true;
        }, "test worker");
        worker.Start();
        worker.Dispose();
        Assert.True(finished);
        Assert.NotNull(thread);
        Assert.False(thread!.IsAlive);
    }
}
