/*
 * Covers work that scripts spread over time: routines written as iterators, delayed and repeating
 * calls, callbacks posted from other threads, and pooled routines that are reused. A routine runs
 * at once up to its first wait, then the runtime resumes it from inside a later frame. The tests
 * step frames by hand and read a journal or a call counter. Many also check how a run ends, since
 * a routine belongs to the script that started it and must not outlive it.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class RoutineTests
{
    sealed class Host : Script
    {
        public List<string> Journal = new();
        public int Calls;
        public void Count() => Calls++;

        /// <summary>
        /// Combines both kinds of wait, so the journal shows how far a run got: one entry before
        /// the timed wait, two after it, and a third at the end of that frame.
        /// </summary>
        public IEnumerator<Wait> Blink()
        {
            Journal.Add("first part");
            yield return Wait.For(0.2f);
            Journal.Add($"after 0.2 at {Runtime.Time.ScaledTime:0.000}");
            yield return Wait.ForEndOfFrame;
            Journal.Add("end of frame");
        }
    }

    static (Runtime, FrameStepper, Host) New()
    {
        var rt = new Runtime();
        var host = rt.CreateObject("host").AddComponent<Host>();
        return (rt, new FrameStepper(rt), host);
    }

    [Fact]
    public void The_first_part_runs_at_once_and_a_wait_resumes_after_its_scaled_seconds()
    {
        var (_, step, host) = New();
        host.StartRoutine(host.Blink());
        Assert.Equal(new[] { "first part" }, host.Journal);
        step.Frames(11);
        Assert.Single(host.Journal);
        step.Frame(); // twelve frames of 1/60 s make 0.2 s
        // Both remaining entries come in the twelfth frame, because the end-of-frame wait begins
        // early enough to finish in the frame that ended the timed one.
        Assert.Equal(3, host.Journal.Count);
        Assert.Equal("end of frame", host.Journal[2]);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_end_of_frame_waits()
    {
        var (rt, step, host) = New();
        rt.Time.Scale = 0f;
        host.StartRoutine(EndOfFrameThenSeconds(host.Journal));
        // The end-of-frame wait passes in the first of these frames; the 0.1 s wait behind it then
        // makes no progress, as scaled time stands still.
        step.Frames(100);
        Assert.Equal(new[] { "start", "end of frame" }, host.Journal);
        rt.Time.Scale = 1f;
        // Six frames of 1/60 s make up the 0.1 s.
        step.Frames(6);
        Assert.Equal("0.1 later", host.Journal[^1]);
    }

    static IEnumerator<Wait> EndOfFrameThenSeconds(List<string> journal)
    {
        journal.Add("start");
        yield return Wait.ForEndOfFrame;
        journal.Add("end of frame");
        yield return Wait.For(0.1f);
        journal.Add("0.1 later");
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("remove script")]
    public void A_routine_ends_with_its_object_or_script(string how)
    {
        var (rt, step, host) = New();
        host.StartRoutine(host.Blink());
        // Two frames are 0.03 s, so the routine is still inside its 0.2 s wait when its owner
        // goes; the 30 frames below would be long enough for it to resume.
        step.Frames(2);
        if (how == "destroy") rt.Destroy(host.GameObject);
        else if (how == "deactivate") host.GameObject.SetActive(false);
        else rt.Destroy(host);
        step.Frames(30);
        Assert.Single(host.Journal);
        Assert.Equal(0, rt.Routines.RunningCount);
    }

    [Fact]
    public void A_stale_handle_never_stops_another_run()
    {
        var (rt, step, host) = New();
        var old = host.StartRoutine(host.Blink());
        host.StopRoutine(old);
        var fresh = host.StartRoutine(host.Blink());
        // The old handle's run has already been stopped. Using it again must do nothing, even if
        // the new run took over its place.
        host.StopRoutine(old);
        Assert.True(rt.Routines.IsRunning(fresh));
        // One frame more than the twelve that the wait needs.
        step.Frames(13);
        Assert.Contains("end of frame", host.Journal);
    }

    [Fact]
    public void Repeating_calls_come_first_after_their_delay_then_every_interval_of_game_time()
    {
        var (rt, step, host) = New();
        host.InvokeRepeating(host.Count, 15f, 15f);
        // The clock is stopped 0.1 s either side of the due time, so rounding over many frames
        // cannot tip the result.
        step.Seconds(14.9f);
        Assert.Equal(0, host.Calls);
        step.Seconds(0.2f);
        Assert.Equal(1, host.Calls);
        rt.Time.Scale = 0f;
        step.Seconds(60f);
        Assert.Equal(1, host.Calls);
        rt.Time.Scale = 1f;
        // Game time goes from 15.1 s to 45.1 s and passes the calls due at 30 and 45, which makes
        // three. The 60 s at scale zero add nothing.
        step.Seconds(30f);
        Assert.Equal(3, host.Calls);
        // The method itself identifies the call to cancel; there is no handle to keep.
        host.CancelInvoke(host.Count);
        step.Seconds(30f);
        Assert.Equal(3, host.Calls);
    }

    [Fact]
    public void A_delayed_call_runs_once_and_dies_with_its_script()
    {
        var (rt, step, host) = New();
        host.Invoke(host.Count, 4f);
        Assert.True(host.IsInvoking(host.Count));
        step.Seconds(5f);
        Assert.Equal(1, host.Calls);
        // A second call is pending when its object is destroyed, so the count must stay at one
        // after its due time.
        host.Invoke(host.Count, 1f);
        rt.Destroy(host.GameObject);
        step.Seconds(2f);
        Assert.Equal(1, host.Calls);
    }

    [Fact]
    public void Callbacks_from_other_threads_run_on_the_main_thread_at_the_next_frame()
    {
        var (rt, step, _) = New();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var poster = new Thread(() => rt.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Once the thread has ended the callback is surely posted, so the -1 below shows that
        // posting alone does not run it.
        poster.Join();
        Assert.Equal(-1, ranOn);
        step.Frame();
        Assert.Equal(mainThread, ranOn);
    }
}

public class PooledRoutineTests
{
    sealed class Ticker : PooledRoutine
    {
        /// <summary>
        /// Filled in by the pool's factory, so a Ticker made any other way would have no list to
        /// write to.
        /// </summary>
        public List<string> Journal = null!;
        /// <summary>
        /// The counter comes in by reference and is kept between steps. It goes 0, 1, 2, and the
        /// third step raises it to 3 and returns false, which ends the run; the wait set in that
        /// last step has no effect.
        /// </summary>
        protected override bool Step(ref int state, out Wait wait)
        {
            wait = Wait.For(0.1f);
            Journal.Add("step " + state);
            return ++state < 3;
        }
    }

    sealed class Host : Script { }

    [Fact]
    public void A_pooled_routine_runs_like_an_iterator_and_is_reused_only_once_finished()
    {
        var rt = new Runtime();
        var host = rt.CreateObject("host").AddComponent<Host>();
        var journal = new List<string>();
        var pool = new RoutinePool<Ticker>(() => new Ticker { Journal = journal });
        var first = pool.Get();
        host.StartRoutine(first);
        // Like an iterator, the first step runs inside StartRoutine, before any frame.
        Assert.Equal(new[] { "step 0" }, journal);
        var second = pool.Get();
        Assert.NotSame(first, second); // the first is still running
        host.StartRoutine(second);
        // The later steps fall due at about 0.1 and 0.2 s, so half a second finishes both
        // routines.
        new FrameStepper(rt).Seconds(0.5f);
        Assert.Equal(new[] { "step 0", "step 0", "step 1", "step 1", "step 2", "step 2" }, journal);
        Assert.True(first.IsFinished && second.IsFinished);
        // A finished routine is handed out again, and the pool still holds two, so no third was
        // created.
        Assert.Same(first, pool.Get());
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void A_pooled_routine_stopped_before_its_end_goes_back_to_its_pool()
    {
        var rt = new Runtime();
        var go = rt.CreateObject("host");
        var host = go.AddComponent<Host>();
        var journal = new List<string>();
        var pool = new RoutinePool<Ticker>(() => new Ticker { Journal = journal });
        var stopped = pool.Get();
        host.StartRoutine(stopped);
        var switchedOff = pool.Get();
        host.StartRoutine(switchedOff);
        // Both are stopped after their first step. They must still be marked finished, or the pool
        // could not hand them out again.
        host.StopAllRoutines();
        Assert.True(stopped.IsFinished && switchedOff.IsFinished);

        go.SetActive(false);
        var refused = pool.Get();
        host.StartRoutine(refused); // its owner is switched off: it does not start
        Assert.True(refused.IsFinished);

        go.SetActive(true);
        var started = pool.Get();
        host.StartRoutine(started);
        go.SetActive(false); // switching the owner off stops it
        Assert.True(started.IsFinished);
        // Four requests were met with two objects, so a routine that was stopped, refused or
        // switched off with its owner did come back.
        Assert.Equal(2, pool.Count);
    }
}
