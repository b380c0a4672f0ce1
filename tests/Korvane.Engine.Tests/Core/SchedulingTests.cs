/*
 * Checks delayed calls (Invoke and CancelInvoke) and routines against a world that is stepped by
 * hand at 0.02 s a frame. Each test puts a small component on an object in a fresh world, starts a
 * call or routine and advances the world, while the component records when its code ran. Step
 * counts are chosen to stop just short of a due time and then to cross it, so changing a delay or
 * the step length means working them out again.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

public class SchedulingTests
{
    class Delayed : Component
    {
        [Transient] public List<string> Got = new();
        void fire() => Got.Add($"fire@{Time.Time:0.00}");
        void other() => Got.Add("other");
    }

    [Fact]
    public void A_delayed_call_runs_after_its_delay_of_scaled_time_and_freezes_at_scale_zero()
    {
        var (w, _) = Fixture.NewWorld();
        var d = w.CreateObject("d").AddComponent<Delayed>();
        d.Invoke("fire", 0.4f);
        // Ten steps use up 0.20 s of the 0.40 s delay, and the 100 steps at scale zero add
        // nothing. Nine more reach 0.38 s, and the last two cross 0.40 s.
        w.Run(10, 0.02f);
        w.Time.TimeScale = 0f;
        w.Run(100, 0.02f);
        Assert.Empty(d.Got);
        w.Time.TimeScale = 1f;
        w.Run(9, 0.02f);
        Assert.Empty(d.Got);
        w.Run(2, 0.02f);
        Assert.Single(d.Got);
        Assert.Equal("fire@0.40", d.Got[0]);
    }

    class Counter : Component
    {
        [Transient] public int Fired;
        void tick() => Fired++;
    }

    [Fact]
    public void A_first_burst_of_two_hundred_delayed_calls_allocates_nothing()
    {
        var (w, _) = Fixture.NewWorld();
        var counters = new Counter[200];
        for (int i = 0; i < counters.Length; i++) counters[i] = w.CreateObject("c" + i).AddComponent<Counter>();
        // The handler is found once, as any handler's first use is.
        counters[0].Invoke("tick", 0f);
        w.Run(2, 0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in counters) c.Invoke("tick", 0.05f);
        // Five steps make 0.10 s, so all 200 calls, due after 0.05 s, are both queued and run
        // within the measured span.
        w.Run(5, 0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One firing from the warm-up call on counters[0] plus 200 from the burst.
        Assert.Equal(201, counters.Sum(c => c.Fired));
    }

    [Fact]
    public void Delayed_calls_are_dropped_when_the_object_is_destroyed_first()
    {
        var (w, log) = Fixture.NewWorld();
        var d = w.CreateObject("d").AddComponent<Delayed>();
        d.Invoke("fire", 0.2f);
        Component.Destroy(d.GameObject);
        w.Run(30, 0.02f);
        Assert.Empty(d.Got);
        // Shows that the entry itself has left the queue, not merely that its handler stayed
        // quiet.
        Assert.Equal(0, w.Scheduler.PendingCalls);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Cancel_drops_one_handler_and_an_unknown_handler_is_reported()
    {
        var (w, log) = Fixture.NewWorld();
        var d = w.CreateObject("d").AddComponent<Delayed>();
        d.Invoke("fire", 0.1f);
        d.Invoke("other", 0.1f);
        // Cancelling goes by handler name, so the call to other, due at the same moment, survives.
        d.CancelInvoke("fire");
        d.Invoke("no_such_handler", 0.1f);
        w.Run(10, 0.02f);
        Assert.Equal(new[] { "other" }, d.Got);
        // The unknown name is reported through the log and does not throw, so the calls around it
        // still work.
        Assert.Single(log.Errors);
    }

    class Walker : Component
    {
        [Transient] public List<string> Got = new();
        public IEnumerator Scaled()
        {
            Got.Add("a");
            yield return null;
            Got.Add($"b{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Got.Add($"c@{Time.Time:0.00}");
        }
        public IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.3f);
            Got.Add($"real@{Time.RealtimeSinceStartup:0.00}");
        }
    }

    [Fact]
    public void Routines_wait_a_frame_or_scaled_seconds()
    {
        var (w, _) = Fixture.NewWorld();
        var r = w.CreateObject("r").AddComponent<Walker>();
        w.Step(0.02f);
        var routine = r.StartRoutine(r.Scaled());
        Assert.Equal(new[] { "a" }, r.Got);
        w.Step(0.02f);
        // The step before StartRoutine was frame 0, so the routine resumes in frame 1.
        Assert.Equal("b1", r.Got[1]);
        // The wait began at 0.04 s and ends at 0.54 s: 24 steps reach 0.52 s, and the next one
        // resumes the routine.
        w.Run(24, 0.02f);
        Assert.Equal(2, r.Got.Count);
        w.Step(0.02f);
        Assert.Equal("c@0.54", r.Got[2]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Real_time_waits_run_on_while_the_game_is_paused()
    {
        var (w, _) = Fixture.NewWorld();
        var r = w.CreateObject("r").AddComponent<Walker>();
        w.Time.TimeScale = 0f;
        r.StartRoutine(r.Real());
        // Real time still advances by 0.02 s a step at scale zero: 14 steps make 0.28 s, short of
        // the 0.3 s wait, and two more pass it.
        w.Run(14, 0.02f);
        Assert.Empty(r.Got);
        w.Run(2, 0.02f);
        Assert.Equal(new[] { "real@0.30" }, r.Got);
        Assert.Equal(0f, w.Time.Time);
    }

    [Fact]
    public void A_routine_stops_with_its_object()
    {
        var (w, _) = Fixture.NewWorld();
        var r = w.CreateObject("r").AddComponent<Walker>();
        r.StartRoutine(r.Scaled());
        // StartRoutine has already recorded "a". Deactivating before the first step drops the
        // rest, though 60 steps would outlast both waits.
        r.GameObject.SetActive(false);
        w.Run(60, 0.02f);
        Assert.Equal(new[] { "a" }, r.Got);
    }
}
