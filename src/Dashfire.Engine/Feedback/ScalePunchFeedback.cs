using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Feedback;

/// <summary>
/// Punches a transform's scale: up by <see cref="Punch"/> (a fraction per axis, 0.25 = +25 %)
/// and back over the duration on a half sine, ending exactly on the scale it had. Skipped
/// without a target.
/// </summary>
public sealed class ScalePunchFeedback : TimedFeedback
{
    [DesignerField]
    private Transform? _target;

    [DesignerField]
    private Vector3 _punch = new(0.25f, 0.25f, 0.25f);

    private Transform? _punching;
    private Vector3 _baseScale;

    public ScalePunchFeedback() => SetDuration(0.25f);

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    public Vector3 Punch
    {
        get => _punch;
        set => _punch = value;
    }

    protected override bool Begin()
    {
        if (_target is null || _target.GameObject.IsDestroyed)
        {
            return false;
        }

        // A punch restarted while running grows from the original scale, not from the punched one.
        if (!IsRunning || _punching != _target)
        {
            if (IsRunning)
            {
                End();
            }

            _punching = _target;
            _baseScale = _target.LocalScale;
        }

        return true;
    }

    protected override void Apply(float progress)
    {
        if (_punching is null)
        {
            return;
        }

        var amount = MathF.Sin(progress * MathF.PI);
        _punching.LocalScale = _baseScale * (Vector3.One + (_punch * amount));
    }

    protected override void End()
    {
        if (_punching is null)
        {
            return;
        }

        _punching.LocalScale = _baseScale;
        _punching = null;
    }
}
