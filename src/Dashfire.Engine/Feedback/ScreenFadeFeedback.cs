using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.UI;

namespace Dashfire.Engine.Feedback;

/// <summary>
/// A full-window colour whose opacity moves from <see cref="From"/> to <see cref="To"/> over the
/// duration (eased in and out), drawn over everything by the interface. Before it first plays it
/// shows nothing; after it ends it holds <see cref="To"/> until played again or disabled.
/// </summary>
public sealed class ScreenFadeFeedback : TimedFeedback
{
    [DesignerField]
    private Color _color = Color.Black;

    [DesignerField(Min = 0, Max = 1)]
    private float _from;

    [DesignerField(Min = 0, Max = 1)]
    private float _to = 1f;

    private readonly ScreenOverlay _overlay = new();

    public ScreenFadeFeedback() => SetDuration(0.4f);

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float From
    {
        get => _from;
        set => _from = Math.Clamp(value, 0f, 1f);
    }

    public float To
    {
        get => _to;
        set => _to = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The overlay this effect draws with.</summary>
    public ScreenOverlay Overlay => _overlay;

    public float Opacity => _overlay.Opacity;

    protected override void OnEnable() => World.Ui.AddOverlay(_overlay);

    protected override void OnDisable()
    {
        base.OnDisable();
        World.Ui.RemoveOverlay(_overlay);
    }

    protected override bool Begin()
    {
        _overlay.Color = _color;
        return true;
    }

    protected override void Apply(float progress)
    {
        var eased = progress * progress * (3f - (2f * progress));
        _overlay.Opacity = _from + ((_to - _from) * eased);
    }

    protected override void End() => _overlay.Opacity = _to;
}
