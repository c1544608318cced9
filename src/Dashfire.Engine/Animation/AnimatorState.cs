using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.Animation;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The anchored position of a <see cref="UI.UiRect"/>, or else the local position (X, Y, Z).</summary>
    Position,

    /// <summary>The local scale (X, Y, Z).</summary>
    Scale,

    /// <summary>The local rotation as Euler angles in degrees (X, Y, Z).</summary>
    Rotation,

    /// <summary>The colour of the image or label on the object (R, G, B, A).</summary>
    Color,

    /// <summary>The object's active flag: on while X ≥ 0.5; keys step, they do not blend.</summary>
    Active,
}

/// <summary>How a track moves between two keys.</summary>
public enum AnimationEasing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}

/// <summary>One key of a track: a time in seconds from the state's start and a value (see <see cref="AnimatedProperty"/> for its fields).</summary>
public readonly record struct AnimationKey([property: DesignerField(Min = 0)] float Time, Vector4 Value)
{
    public static AnimationKey At(float time, Vector3 value) => new(time, new Vector4(value, 0f));

    public static AnimationKey At(float time, Vector2 value) => new(time, new Vector4(value, 0f, 0f));

    public static AnimationKey At(float time, Color color) => new(time, new Vector4(color.R, color.G, color.B, color.A));

    public static AnimationKey At(float time, bool active) => new(time, new Vector4(active ? 1f : 0f, 0f, 0f, 0f));
}

/// <summary>
/// Keys for one property of one object: the animator's own object, or a descendant named by a
/// slash-separated <see cref="Path"/>. Keys must be in time order.
/// </summary>
public sealed class AnimationTrack
{
    public AnimatedProperty Property { get; set; }

    /// <summary>The target below the animator's object, such as "Panel/Title"; empty for the object itself.</summary>
    public string Path { get; set; } = "";

    public AnimationEasing Easing { get; set; } = AnimationEasing.EaseInOut;

    public List<AnimationKey> Keys { get; set; } = [];

    /// <summary>The value at <paramref name="time"/>: the first key before it, the last after it, blended between.</summary>
    public Vector4 Sample(float time)
    {
        if (Keys.Count == 0)
        {
            return Vector4.Zero;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            var next = Keys[i];
            if (time >= next.Time)
            {
                continue;
            }

            var previous = Keys[i - 1];
            if (Property == AnimatedProperty.Active)
            {
                return previous.Value;
            }

            var span = next.Time - previous.Time;
            var t = span > 0f ? (time - previous.Time) / span : 1f;
            return Vector4.Lerp(previous.Value, next.Value, Ease(Easing, t));
        }

        return Keys[^1].Value;
    }

    internal float EndTime => Keys.Count == 0 ? 0f : Keys[^1].Time;

    private static float Ease(AnimationEasing easing, float t) => easing switch
    {
        AnimationEasing.EaseIn => t * t,
        AnimationEasing.EaseOut => 1f - ((1f - t) * (1f - t)),
        AnimationEasing.EaseInOut => t * t * (3f - (2f * t)),
        _ => t,
    };
}

/// <summary>A named animation of an <see cref="Animator"/>: tracks played together over a duration, once or looping.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Seconds the state runs; 0 means until its last key.</summary>
    [DesignerField(Min = 0)]
    public float Duration { get; set; }

    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = [];

    /// <summary>Adds a track and returns this state, for building states in code.</summary>
    public AnimatorState With(AnimatedProperty property, AnimationEasing easing, params AnimationKey[] keys) => With(property, "", easing, keys);

    public AnimatorState With(AnimatedProperty property, string path, AnimationEasing easing, params AnimationKey[] keys)
    {
        Tracks.Add(new AnimationTrack { Property = property, Path = path, Easing = easing, Keys = [.. keys] });
        return this;
    }

    /// <summary>How long the state runs: its duration, or its last key.</summary>
    public float Length
    {
        get
        {
            if (Duration > 0f)
            {
                return Duration;
            }

            var end = 0f;
            foreach (var track in Tracks)
            {
                end = Math.Max(end, track.EndTime);
            }

            return end;
        }
    }
}
