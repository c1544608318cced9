using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// A track element's own effects (a trampoline's bounce, a zone's whoosh, a stone's crack) when
/// the character's collider, tagged "Player", enters the element's trigger; by default only the
/// first time, as the elements themselves act once.
/// </summary>
public sealed class PlayerContactFeedback : Component, ITriggerListener
{
    private const string PlayerTag = "Player";

    [DesignerField(NotEmpty = true)]
    private FeedbackPlayer _feedbacks = null!;

    [DesignerField]
    private bool _playOnce = true;

    private bool _played;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!other.GameObject.CompareTag(PlayerTag) || (_playOnce && _played))
        {
            return;
        }

        _played = true;
        _feedbacks.Play();
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
