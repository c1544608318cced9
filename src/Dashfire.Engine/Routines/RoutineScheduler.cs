using Dashfire.Engine.Core;
using Dashfire.Engine.Time;

namespace Dashfire.Engine.Routines;

/// <summary>Resumes timed routines once per frame, after the frame steps.</summary>
public sealed class RoutineScheduler
{
    // A chunk's coins each keep a routine running; room for several chunks' worth up front.
    private readonly List<Routine> _running = new(512);
    private readonly GameTime _time;
    private readonly Func<Exception, Component, string, bool> _onError;
    private bool _hasStopped;

    internal RoutineScheduler(GameTime time, Func<Exception, Component, string, bool> onError)
    {
        _time = time;
        _onError = onError;
    }

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        Run(routine);
        return routine;
    }

    /// <summary>Runs a stopped or finished routine again, up to its first wait at once, as a new one would.</summary>
    internal void Restart(Routine routine)
    {
        routine.Rearm();
        Run(routine);
    }

    internal void Update()
    {
        // Routines started while walking wait for the next frame: they already ran their first part.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (!routine.IsRunning)
            {
                _hasStopped = true;
                continue;
            }

            if (routine.Owner.IsDestroyed || !routine.Owner.GameObject.ActiveInHierarchy)
            {
                End(routine);
                continue;
            }

            if (IsDue(routine) && !Advance(routine))
            {
                End(routine);
            }
        }

        if (_hasStopped)
        {
            _running.RemoveAll(LeavesList);
            _hasStopped = false;
        }
    }

    // Made with the type; a static lambda would be made the first time a routine ends, mid-play.
    private static readonly Predicate<Routine> LeavesList = Leaves;

    private static bool Leaves(Routine routine)
    {
        routine.IsListed = routine.IsRunning;
        return !routine.IsRunning;
    }

    private void Run(Routine routine)
    {
        if (Advance(routine) && !routine.IsListed)
        {
            routine.IsListed = true;
            _running.Add(routine);
        }
    }

    private bool IsDue(Routine routine)
    {
        switch (routine.WaitingFor)
        {
            case WaitKind.GameSeconds:
                return _time.TimeSinceStart >= routine.ResumeAt;
            case WaitKind.RealSeconds:
                return _time.RealTimeSinceStart >= routine.ResumeAt;
            case WaitKind.Until:
                return routine.Condition!();
            default:
                return true;
        }
    }

    private bool Advance(Routine routine)
    {
        try
        {
            return routine.Advance(_time.TimeSinceStart, _time.RealTimeSinceStart);
        }
        catch (Exception exception) when (_onError(exception, routine.Owner, "timed routine"))
        {
            return false;
        }
    }

    private void End(Routine routine)
    {
        routine.Stop();
        routine.Owner.ForgetRoutine(routine);
        _hasStopped = true;
    }
}
