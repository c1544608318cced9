namespace Dashfire.Engine.Tweens;

/// <summary>A sequence step that only calls back: a tween of no length whose completion is the callback.</summary>
internal sealed class CallbackStep : Tween
{
    public CallbackStep(TweenRunner runner, Action callback)
        : base(runner, target: null, duration: 0, Ease.Linear) => CompletionCallback = callback;

    private protected override void Begin()
    {
    }

    private protected override void Evaluate(double time)
    {
    }
}
