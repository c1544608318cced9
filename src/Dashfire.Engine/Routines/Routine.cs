using Dashfire.Engine.Core;

namespace Dashfire.Engine.Routines;

/// <summary>A running timed routine; the handle to stop it by.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;

    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind WaitingFor { get; private set; }

    internal double ResumeAt { get; private set; }

    internal Func<bool>? Condition { get; private set; }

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
