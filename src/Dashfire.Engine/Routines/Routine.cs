using Dashfire.Engine.Core;

namespace Dashfire.Engine.Routines;

/// <summary>
/// A running timed routine; the handle to stop it by, and to run it again with
/// <see cref="Component.RestartRoutine"/> when its steps are written to be replayed.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;

    internal Routine(Component owner, IEnumerator<Wait> steps, bool running = true)
    {
        Owner = owner;
        _steps = steps;
        IsRunning = running;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; }

    internal WaitKind WaitingFor { get; private set; }

    internal double ResumeAt { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    /// <summary>In the scheduler's list; kept by the scheduler so a restart never lists a routine twice.</summary>
    internal bool IsListed { get; set; }

    internal void Rearm() => IsRunning = true;

    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _steps.Dispose();
    }

    /// <summary>Runs the routine up to its next wait; false once it has finished.</summary>
    internal bool Advance(double gameTime, double realTime)
    {
        if (!_steps.MoveNext())
        {
            IsRunning = false;
            return false;
        }

        var wait = _steps.Current;
        WaitingFor = wait.Kind;
        Condition = wait.Condition;
        ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => gameTime + wait.Duration,
            WaitKind.RealSeconds => realTime + wait.Duration,
            _ => 0d,
        };
        return true;
    }
}
