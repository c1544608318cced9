namespace Dashfire.Engine.Input;

/// <summary>
/// The named axes "Horizontal" (Left/A −1, Right/D +1) and "Vertical" (Down/S −1, Up/W +1), with the
/// gamepad's D-pad and left stick as well. Keys are smoothed the way desktop engines do it: the value moves
/// towards the pressed direction at <see cref="Sensitivity"/> per second, falls back to 0 at
/// <see cref="Gravity"/> per second, and snaps through 0 when the direction reverses. A stick beyond
/// its dead zone wins over the keys and is used as it is.
/// </summary>
public sealed class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>Units per second the value rises towards a held key.</summary>
    public const float Sensitivity = 3f;

    /// <summary>Units per second the value falls back to 0 with no key held.</summary>
    public const float Gravity = 3f;

    /// <summary>Stick deflection below this reads as 0.</summary>
    public const float DeadZone = 0.2f;

    private float _horizontal;
    private float _vertical;
    private float _rawHorizontal;
    private float _rawVertical;

    internal System.Numerics.Vector2 Stick { get; set; }

    public float Get(string axisName) => axisName switch
    {
        Horizontal => _horizontal,
        Vertical => _vertical,
        _ => throw UnknownAxis(axisName),
    };

    public float GetRaw(string axisName) => axisName switch
    {
        Horizontal => _rawHorizontal,
        Vertical => _rawVertical,
        _ => throw UnknownAxis(axisName),
    };

    internal void Step(InputState input, float deltaSeconds)
    {
        var keysX = KeyDirection(input, Key.Left, Key.A, Key.Right, Key.D, PadButton.Left, PadButton.Right);
        var keysY = KeyDirection(input, Key.Down, Key.S, Key.Up, Key.W, PadButton.Down, PadButton.Up);
        var stickX = ApplyDeadZone(Stick.X);
        var stickY = ApplyDeadZone(Stick.Y);

        _horizontal = Smooth(_horizontal, keysX, deltaSeconds);
        _vertical = Smooth(_vertical, keysY, deltaSeconds);
        _rawHorizontal = keysX;
        _rawVertical = keysY;
        if (MathF.Abs(stickX) > MathF.Abs(_horizontal))
        {
            _horizontal = stickX;
            _rawHorizontal = stickX;
        }

        if (MathF.Abs(stickY) > MathF.Abs(_vertical))
        {
            _vertical = stickY;
            _rawVertical = stickY;
        }
    }

    // The D-pad counts as keys: steady steps, smoothed like the arrows.
    private static float KeyDirection(InputState input, Key negative, Key negativeAlt, Key positive, Key positiveAlt, PadButton padNegative, PadButton padPositive)
    {
        var value = 0f;
        if (input.IsKeyDown(negative) || input.IsKeyDown(negativeAlt) || input.IsPadButtonDown(padNegative))
        {
            value -= 1f;
        }

        if (input.IsKeyDown(positive) || input.IsKeyDown(positiveAlt) || input.IsPadButtonDown(padPositive))
        {
            value += 1f;
        }

        return value;
    }

    private static float Smooth(float current, float target, float deltaSeconds)
    {
        if (target == 0f)
        {
            return MoveTowards(current, 0f, Gravity * deltaSeconds);
        }

        if (current != 0f && MathF.Sign(current) != MathF.Sign(target))
        {
            current = 0f;
        }

        return MoveTowards(current, target, Sensitivity * deltaSeconds);
    }

    private static float MoveTowards(float current, float target, float maxStep) =>
        MathF.Abs(target - current) <= maxStep ? target : current + (MathF.Sign(target - current) * maxStep);

    private static float ApplyDeadZone(float value)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) < DeadZone)
        {
            return 0f;
        }

        return Math.Clamp(value, -1f, 1f);
    }

    private static ArgumentException UnknownAxis(string axisName) =>
        new($"There is no input axis \"{axisName}\"; the axes are \"{Horizontal}\" and \"{Vertical}\".", nameof(axisName));
}
