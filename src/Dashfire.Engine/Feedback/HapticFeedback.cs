using Dashfire.Engine.Core;

namespace Dashfire.Engine.Feedback;

/// <summary>Plays a preset haptic through the world's haptics (skipped while haptics are switched off).</summary>
public sealed class HapticFeedback : FeedbackEffect
{
    [DesignerField]
    private HapticKind _kind = HapticKind.LightImpact;

    public HapticKind Kind
    {
        get => _kind;
        set => _kind = value;
    }

    public override void PlayEffect() => World.Haptics.Play(_kind);
}
