namespace Dashfire.Engine.Tweens;

/// <summary>The easing curves: each maps time 0..1 to progress, 0 at the start and 1 at the end.</summary>
public static class Easing
{
    /// <summary>The progress of <paramref name="ease"/> at time <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an ease this engine knows."),
        };
    }
}
