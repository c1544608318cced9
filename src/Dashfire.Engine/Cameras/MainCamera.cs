using Dashfire.Engine.Core;

namespace Dashfire.Engine.Cameras;

/// <summary>How a change of the shown virtual camera blends.</summary>
public enum CameraBlendCurve
{
    Cut,
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}

/// <summary>
/// The camera the scene is drawn from. The camera system moves it onto the shown virtual camera,
/// blending over <see cref="BlendDuration"/> when that changes.
/// </summary>
public sealed class MainCamera : Component
{
    [DesignerField(Min = 1, Max = 179)]
    private float _fieldOfView = 60f;

    [DesignerField(Min = 0.01)]
    private float _nearClip = 0.3f;

    [DesignerField(Min = 0.01)]
    private float _farClip = 400f;

    [DesignerField(Min = 0)]
    private float _blendDuration = 1f;

    [DesignerField]
    private CameraBlendCurve _blendCurve = CameraBlendCurve.EaseInOut;

    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = value;
    }

    public float FarClip
    {
        get => _farClip;
        set => _farClip = value;
    }

    public float BlendDuration
    {
        get => _blendDuration;
        set => _blendDuration = Math.Max(0f, value);
    }

    public CameraBlendCurve BlendCurve
    {
        get => _blendCurve;
        set => _blendCurve = value;
    }

    protected override void OnEnable() => World.Cameras.SetMainCamera(this);

    protected override void OnDisable() => World.Cameras.ClearMainCamera(this);
}
