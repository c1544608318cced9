using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Tweens;

/// <summary>
/// Tweens of a transform, played by its world's <see cref="TweenRunner"/> from the next update. A
/// tween reads its start value when it starts, not when it is made (except
/// <see cref="ScaleFromTo"/>), and dies silently once its object is destroyed. A transform outside
/// any world cannot be tweened.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 worldTarget, float duration) =>
        Play(new VectorTween(transform, VectorChannel.Position, worldTarget, duration));

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 localTarget, float duration) =>
        Play(new VectorTween(transform, VectorChannel.LocalPosition, localTarget, duration));

    /// <summary>Moves to a world height, leaving X and Z free.</summary>
    public static HeightTween MoveYTo(this Transform transform, float worldY, float duration) =>
        Play(new HeightTween(transform, local: false, worldY, duration));

    /// <summary>Moves to a height relative to the parent, leaving X and Z free.</summary>
    public static HeightTween LocalMoveYTo(this Transform transform, float localY, float duration) =>
        Play(new HeightTween(transform, local: true, localY, duration));

    /// <summary>Turns to world Euler angles (degrees), each axis the shortest way round.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Play(new RotateTween(transform, local: false, eulerDegrees, duration));

    /// <summary>Turns to Euler angles (degrees) relative to the parent, each axis the shortest way round.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Play(new RotateTween(transform, local: true, eulerDegrees, duration));

    public static Tween ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        Play(new VectorTween(transform, VectorChannel.LocalScale, localScale, duration));

    public static Tween ScaleTo(this Transform transform, float uniform, float duration) =>
        transform.ScaleTo(new Vector3(uniform), duration);

    /// <summary>Sets the scale to <paramref name="from"/> at once, then scales to <paramref name="to"/>.</summary>
    public static Tween ScaleFromTo(this Transform transform, Vector3 from, Vector3 to, float duration)
    {
        var tween = Play(new VectorTween(transform, VectorChannel.LocalScale, to, duration, from));
        transform.LocalScale = from;
        return tween;
    }

    /// <summary>
    /// Hops to a world position in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>
    /// above the straight line; with <paramref name="snapping"/> the position is rounded to whole units.
    /// </summary>
    public static Tween JumpTo(this Transform transform, Vector3 worldTarget, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Play(new JumpTween(transform, worldTarget, jumpPower, numJumps, duration, snapping));

    /// <summary>Kills this transform's tweens (see <see cref="TweenRunner.KillAll"/>); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        TweenRunner.Of(transform).KillAll(transform, complete);

    private static TTween Play<TTween>(TTween tween)
        where TTween : Tween => tween.Runner.Add(tween);
}
