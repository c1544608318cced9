namespace Dashfire.Engine.Tweens;

/// <summary>Fluent settings of a tween; each returns the tween it was given, typed as it was.</summary>
public static class TweenSettings
{
    public static TTween SetEase<TTween>(this TTween tween, Ease ease)
        where TTween : Tween
    {
        tween.SetEase(ease);
        return tween;
    }

    /// <summary>Waits this many seconds of game time before starting; set it before the tween first plays.</summary>
    public static TTween SetDelay<TTween>(this TTween tween, float seconds)
        where TTween : Tween
    {
        tween.SetDelay(seconds);
        return tween;
    }

    /// <summary>Sets the callback fired once, on the frame the tween ends, after its end value is written.</summary>
    public static TTween OnComplete<TTween>(this TTween tween, Action callback)
        where TTween : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.SetOnComplete(callback);
        return tween;
    }
}
