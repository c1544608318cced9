using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Reports designer references left empty, so a scene fault names itself before it shows up as a crash.</summary>
internal static class RequiredReference
{
    /// <summary>Logs an error naming <paramref name="owner"/> and <paramref name="field"/> if <paramref name="reference"/> is not set.</summary>
    public static void Check(Component owner, object? reference, string field)
    {
        if (reference is null)
        {
            owner.World.Log.Error($"{owner.GetType().Name} on '{owner.Transform.PathFromRoot}': {field} is not set.");
        }
    }
}
