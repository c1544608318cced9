/*
 * Exercises game time, fixed steps and the routine scheduler through a small booted game whose
 * clock moves only when a test steps it. Every test starts from the same scene, one Host object
 * carrying a RoutineHost, then steps frames or seconds and checks counters that the routines and
 * probe components raise. Starting or restarting a routine runs it to its first wait inside the
 * call, and later resumes come from stepping, so counts taken before and after a step mean
 * different things. The nested classes at the bottom are the probes: a reusable endless routine, a
 * fixed step counter and a recorder of call order.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;
using Dashfire.Engine.Time;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Core;

public sealed class TimeAndRoutineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the game, its clock and its
    /// routine list are not shared between tests.
    /// </summary>
    private readonly TestGame _game = new();
    /// <summary>
    /// Set by the scene callback, which has to run during Boot in the constructor; the null! only
    /// quiets the compiler until then.
    /// </summary>
    private GameObject _host = null!;

    public TimeAndRoutineTests()
    {
        _game.AddScene("Level", scene =>
        {
            _host = scene.CreateObject("Host");
            _host.AddComponent<RoutineHost>();
        }).Boot();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, so once a test has destroyed the component this must not be read
    /// again.
    /// </summary>
    private RoutineHost Host => _host.GetComponent<RoutineHost>()!;

    /// <summary>
    /// Frames last 1/60 s by default, so 30 frames at scale 2 give 30 / 60 * 2 = 1 s of game time
    /// while real time reads 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 1.0)]
    [InlineData(0.5f, 60, 0.5)]
    [InlineData(0f, 60, 0.0)]
    [InlineData(2f, 30, 1.0)]
    public void Game_time_follows_the_time_scale(float timeScale, int frames, double expectedGameSeconds)
    {
        _game.World.Time.TimeScale = timeScale;
        _game.Step(frames);

        Assert.Equal(expectedGameSeconds, _game.World.Time.TimeSinceStart, precision: 4);
        Assert.Equal(frames / 60.0, _game.World.Time.RealTimeSinceStart, precision: 4);
    }

    /// <summary>
    /// The 5 s frame is cut to a third of a second before fixed steps are counted: 0.333 / 0.02 is
    /// 16.7, so 16 whole steps run instead of 250.
    /// </summary>
    [Fact]
    public void A_hitch_counts_for_at_most_a_third_of_a_second_and_owes_at_most_that_many_fixed_steps()
    {
        var counter = _host.AddComponent<FixedStepCounter>();
        _game.Step(frames: 1, frameTime: 5f);

        Assert.Equal(GameTime.MaximumDeltaTime, _game.World.Time.DeltaTime, precision: 5);
        Assert.Equal(16, counter.Steps);
    }

    [Fact]
    public void Fixed_steps_run_every_0_02_seconds_of_game_time_whatever_the_frame_rate()
    {
        var counter = _host.AddComponent<FixedStepCounter>();
        _game.Step(frames: 144, frameTime: 1f / 144f);

        // 144 frames of 1/144 s add up to one second, or 50 steps, but float rounding can leave
        // the sum just short of the last one.
        Assert.InRange(counter.Steps, 49, 50);
        // Inside FixedUpdate, Time.DeltaTime has to read the fixed step and not the 1/144 s of the
        // frame around it.
        Assert.All(counter.DeltaTimes, dt => Assert.Equal(0.02f, dt));
    }

    [Fact]
    public void A_game_time_wait_stretches_with_the_time_scale_and_freezes_at_zero_while_a_real_time_wait_does_not()
    {
        var game = Host.StartRoutine(Host.Repeat(Wait.Seconds(1f), 1));
        // A second host keeps its own Resumes count, so the real-time wait can be told apart from
        // the game-time one.
        var real = _host.AddComponent<RoutineHost>();
        _game.Step();
        real.StartRoutine(real.Repeat(Wait.RealSeconds(1f), 1));

        _game.World.Time.TimeScale = 0f;
        _game.StepSeconds(2);
        Assert.True(game.IsRunning);
        Assert.Equal(1, real.Resumes);

        _game.World.Time.TimeScale = 0.5f;
        // 1.5 s at half speed adds 0.75 s to the single frame counted before the freeze, about
        // 0.77 s of the 1 s wait. The next 0.6 s adds 0.3 s and carries it past the end.
        _game.StepSeconds(1.5);
        Assert.True(game.IsRunning);
        _game.StepSeconds(0.6);
        Assert.False(game.IsRunning);
        Assert.Equal(1, Host.Resumes);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_after_the_frame_steps()
    {
        var order = new List<string>();
        var probe = _host.AddComponent<OrderProbe>();
        probe.Order = order;
        // This frame leaves no trace in the list, because the probe records updates only after its
        // routine has started.
        _game.Step();

        probe.StartRoutine(probe.Steps());
        // Checked before any step, which proves that the first part ran inside StartRoutine.
        Assert.Equal(["routine:start"], order);

        _game.Step();
        Assert.Equal(["routine:start", "update", "routine:resume"], order);
    }

    [Fact]
    public void A_routine_ends_with_its_component_or_when_its_object_is_deactivated()
    {
        var first = Host.StartRoutine(Host.Repeat(Wait.NextFrame, 100));
        _game.Step(3);
        Assert.Equal(3, Host.Resumes);

        // Deactivation ends the routine inside the call, and activating the object again does not
        // revive it: Resumes stays at 3 through three more frames.
        _host.SetActive(false);
        Assert.False(first.IsRunning);
        _host.SetActive(true);
        _game.Step(3);
        Assert.Equal(3, Host.Resumes);

        var second = Host.StartRoutine(Host.Repeat(Wait.NextFrame, 100));
        _game.World.Destroy(Host);
        _game.Step(3);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_stopping_twice_is_harmless()
    {
        var routine = Host.StartRoutine(Host.Repeat(Wait.Seconds(0.1f), 10));
        _game.StepSeconds(0.25);
        // The number reached so far doesn't matter here; it is only the baseline that must not
        // move after the stop.
        var resumes = Host.Resumes;

        Host.StopRoutine(routine);
        Host.StopRoutine(routine);
        _game.StepSeconds(1);

        Assert.Equal(resumes, Host.Resumes);
        // The scheduler's list must be empty as well, otherwise a stopped routine would stay
        // listed without ever resuming.
        Assert.Equal(0, _game.World.Routines.Count);
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_its_condition_holds()
    {
        var open = false;
        // The lambda captures the variable itself, so setting open later changes what the waiting
        // routine sees.
        Host.StartRoutine(Host.Repeat(Wait.Until(() => open), 1));
        _game.Step(5);
        Assert.Equal(0, Host.Resumes);

        open = true;
        _game.Step();
        Assert.Equal(1, Host.Resumes);
    }

    [Fact]
    public void A_made_routine_waits_for_its_restart_and_then_runs_to_its_first_wait_at_once()
    {
        var ticks = new Ticks(Wait.Seconds(0.5f));
        var routine = Host.CreateRoutine(ticks);
        _game.StepSeconds(1);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, ticks.Steps);

        Host.RestartRoutine(routine);
        Assert.True(routine.IsRunning);
        // Steps counts the run to the first wait too, so it is 1 before any time passes and 2
        // after the first resume at 0.5 s.
        Assert.Equal(1, ticks.Steps);
        _game.StepSeconds(0.49);
        Assert.Equal(1, ticks.Steps);
        _game.StepSeconds(0.02);
        Assert.Equal(2, ticks.Steps);
        Assert.Equal(1, _game.World.Routines.Count);
    }

    [Fact]
    public void A_stopped_routine_restarted_before_the_scheduler_drops_it_is_listed_once()
    {
        var ticks = new Ticks(Wait.NextFrame);
        var routine = Host.CreateRoutine(ticks);
        Host.RestartRoutine(routine);
        _game.Step(2);

        // Stopped and restarted between two frames, and restarted while running: one resume a frame.
        Host.StopRoutine(routine);
        Host.RestartRoutine(routine);
        Host.RestartRoutine(routine);
        // Taken after both restarts, since each one advances the enumerator at once. Five frames
        // must then add exactly 5; a routine listed twice would add 10.
        var before = ticks.Steps;
        _game.Step(5);

        Assert.Equal(before + 5, ticks.Steps);
        Assert.Equal(1, _game.World.Routines.Count);
    }

    [Fact]
    public void A_routine_ended_by_deactivation_runs_again_when_restarted_and_only_its_owner_may_restart_it()
    {
        var ticks = new Ticks(Wait.NextFrame);
        var routine = Host.CreateRoutine(ticks);
        Host.RestartRoutine(routine);
        _host.SetActive(false);
        Assert.False(routine.IsRunning);
        _host.SetActive(true);

        Host.RestartRoutine(routine);
        _game.Step(3);
        Assert.True(routine.IsRunning);
        // One step for each of the two restarts plus three frames makes 5. The count carries over
        // because Ticks does nothing on Reset.
        Assert.Equal(5, ticks.Steps);

        // The stranger sits on the same object as the owner and is still refused, so ownership
        // belongs to the component and not to the object.
        var stranger = _host.AddComponent<FixedStepCounter>();
        Assert.Throws<ArgumentException>(() => stranger.RestartRoutine(routine));
    }

    [Fact]
    public void Stopping_and_restarting_a_kept_routine_allocates_nothing()
    {
        var routine = Host.CreateRoutine(new Ticks(Wait.Seconds(0.05f)));
        Host.RestartRoutine(routine);
        _game.Step(2);
        // Updating the scheduler directly keeps the rest of a frame's work out of the measurement.
        var scheduler = _game.World.Routines;
        long before = 0;
        // The first round only warms the paths up.
        for (var i = -1; i < 50; i++)
        {
            if (i == 0)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }

            Host.StopRoutine(routine);
            // Lets the scheduler see the routine while it is stopped, so the restart below has to
            // list it anew.
            scheduler.Update();
            Host.RestartRoutine(routine);
            // Runs 0 to 3 extra updates, so stops land at different points. In the warm-up round
            // -1 % 4 is -1 and the loop is skipped.
            for (var frame = 0; frame < i % 4; frame++)
            {
                scheduler.Update();
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_wait_then_routine_reads_its_wait_at_each_start_and_starts_over_once_stopped()
    {
        var seconds = 0.5f;
        var runs = 0;
        // The wait is passed as a function, so each start reads the current value of seconds.
        var routine = Host.CreateRoutine(new WaitThen(() => seconds, () => runs++));

        Host.RestartRoutine(routine);
        _game.StepSeconds(0.49);
        Assert.Equal(0, runs);
        _game.StepSeconds(0.02);
        Assert.Equal(1, runs);
        Assert.False(routine.IsRunning);

        // Run again, it waits what it is told now.
        seconds = 0.2f;
        Host.RestartRoutine(routine);
        _game.StepSeconds(0.21);
        Assert.Equal(2, runs);

        // Stopped halfway through its wait, it waits the whole time again.
        seconds = 0.4f;
        Host.RestartRoutine(routine);
        _game.StepSeconds(0.3);
        Host.StopRoutine(routine);
        Host.RestartRoutine(routine);
        // 0.3 s before the stop and 0.3 s after it exceed 0.4 s together, yet nothing runs: only
        // the time since the restart counts, and 0.3 + 0.11 completes it.
        _game.StepSeconds(0.3);
        Assert.Equal(2, runs);
        _game.StepSeconds(0.11);
        Assert.Equal(3, runs);
    }

    // Steps that are all alike, so one enumerator serves every run.
    private sealed class Ticks(Wait wait) : IEnumerator<Wait>
    {
        public int Steps { get; private set; }

        public Wait Current => wait;

        object System.Collections.IEnumerator.Current => Current;

        /// <summary>
        /// Never reports an end, so a routine built on this runs until it is stopped or its owner
        /// goes away.
        /// </summary>
        public bool MoveNext()
        {
            Steps++;
            return true;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class FixedStepCounter : Component, IFixedUpdatable
    {
        public int Steps;
        public List<float> DeltaTimes { get; } = [];

        public void FixedUpdate()
        {
            Steps++;
            DeltaTimes.Add(Time.DeltaTime);
        }
    }

    private sealed class OrderProbe : Component, IUpdatable
    {
        public List<string> Order { get; set; } = [];

        /// <summary>
        /// Set by the routine's first part, so that frames before the start stay out of the
        /// recorded order.
        /// </summary>
        private bool _started;

        public void Update()
        {
            if (_started)
            {
                Order.Add("update");
            }
        }

        public IEnumerator<Wait> Steps()
        {
            _started = true;
            Order.Add("routine:start");
            yield return Wait.NextFrame;
            Order.Add("routine:resume");
        }
    }
}
