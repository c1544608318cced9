using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Testing;

/// <summary>
/// Tells a trigger's listeners of an overlap by hand, for tests of what a listener does without
/// placing the two colliders so a physics step finds them. Exceptions reach the test.
/// </summary>
public static class TriggerEvents
{
    /// <summary>Tells the enabled trigger listeners on <paramref name="self"/>'s object that it began to overlap <paramref name="other"/>.</summary>
    public static void RaiseTriggerEnter(this World world, Collider self, Collider other) => Raise(world, self, other, entered: true);

    /// <summary>Tells the enabled trigger listeners on <paramref name="self"/>'s object that it stopped overlapping <paramref name="other"/>.</summary>
    public static void RaiseTriggerExit(this World world, Collider self, Collider other) => Raise(world, self, other, entered: false);

    private static void Raise(World world, Collider self, Collider other, bool entered)
    {
        if (self.World != world || other.World != world)
        {
            throw new ArgumentException("Both colliders must live in the world whose trigger is raised.");
        }

        var components = self.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            if (entered)
            {
                listener.OnTriggerEnter(other);
            }
            else
            {
                listener.OnTriggerExit(other);
            }
        }
    }
}
