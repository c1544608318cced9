using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Rendering;

namespace Dashfire.Game;

/// <summary>
/// A hit flash: the listed renderers glow in the flash colour and fade back over the effect's
/// duration. Each renderer gets a material of its own first, so only the unit that was hit flashes.
/// </summary>
public sealed class HitFlashFeedback : TimedFeedback
{
    [DesignerField]
    private List<MeshRenderer> _renderers = [];

    [DesignerField]
    private Color _flashColor = Color.White;

    private Color[] _baseEmissive = [];

    public HitFlashFeedback() => SetDuration(0.15f);

    protected override void Awake()
    {
        _renderers.RemoveAll(static renderer => renderer is null);
        _baseEmissive = new Color[_renderers.Count];
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            renderer.Material = renderer.Material.Clone();
            _baseEmissive[i] = renderer.Material.Emissive;
        }
    }

    protected override bool Begin() => _renderers.Count > 0;

    protected override void Apply(float progress)
    {
        for (var i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].Material.Emissive = Color.Lerp(_flashColor, _baseEmissive[i], progress);
        }
    }

    protected override void End()
    {
        for (var i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].Material.Emissive = _baseEmissive[i];
        }
    }
}
