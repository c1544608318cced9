namespace Dashfire.Engine.Tweens;

/// <summary>Fluent settings of a tween; each returns the tween it was given, typed as it was.</summary>
public static class TweenSettings
{
    public static TTween SetEase<TTween>(this TTween tween, Ease ease)
        where TTween : Tween
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an ease this engine knows.");
        }

        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits this many seconds of game time before starting; set it before the tween first plays.</summary>
    public static TTween SetDelay<TTween>(this TTween tween, float seconds)
        where TTween : Tween
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a non-negative number of seconds.");
        }

        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Sets the callback fired once, on the frame the tween ends, after its end value is written.</summary>
    public static TTween OnComplete<TTween>(this TTween tween, Action callback)
        where TTween : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.CompletionCallback = callback;
        return tween;
    }
}
