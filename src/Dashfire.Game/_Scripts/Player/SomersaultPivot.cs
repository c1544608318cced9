using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The mover somersaults the character's root about its feet; this shifts the model under the root
/// so the figure turns about its middle instead, as a tucked body does, and stays clear of the deck.
/// Yaw leaves the model where it is. It only moves the model: the collider stays with the root.
/// </summary>
public sealed class SomersaultPivot : Component, IUpdatable
{
    /// <summary>Height of the turning point above the root, in the root's units.</summary>
    [DesignerField]
    private float _pivotHeight = 0.9f;

    void IUpdatable.Update()
    {
        if (Transform.Parent is not { } root)
        {
            return;
        }

        // Keep the pivot point where it would be upright: root + R·(p + h) = root + h.
        var pivot = new Vector3(0f, _pivotHeight, 0f);
        Transform.LocalPosition = Vector3.Transform(pivot, Quaternion.Inverse(root.LocalRotation)) - pivot;
    }
}
