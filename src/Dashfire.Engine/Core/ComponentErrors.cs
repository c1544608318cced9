using Dashfire.Engine.Services;

namespace Dashfire.Engine.Core;

/// <summary>What to do when a component's step throws.</summary>
public enum ComponentErrorPolicy
{
    /// <summary>Log the error with the component and step, and carry on (play).</summary>
    LogAndContinue,

    /// <summary>Let the exception out of the frame (tests).</summary>
    Rethrow,
}

/// <summary>
/// The one place a throwing component step is judged: every caller of component code (lifecycle
/// steps, routines, trigger listeners) catches through <see cref="Handle"/>, so the policy holds alike.
/// </summary>
internal sealed class ComponentErrors(Log log)
{
    public ComponentErrorPolicy Policy { get; set; } = ComponentErrorPolicy.LogAndContinue;

    /// <summary>For an exception filter: true when the error was logged and play goes on; false lets it out.</summary>
    public bool Handle(Exception exception, Component component, string stepName)
    {
        if (Policy == ComponentErrorPolicy.Rethrow)
        {
            return false;
        }

        log.Error($"{component.GetType().Name} on '{component.GameObject.Transform.PathFromRoot}' threw in {stepName}: {exception}");
        return true;
    }

    /// <summary>Runs one step of a component under the policy.</summary>
    public void Invoke(Component component, Action<Component> step, string stepName)
    {
        try
        {
            step(component);
        }
        catch (Exception exception) when (Handle(exception, component, stepName))
        {
        }
    }
}
