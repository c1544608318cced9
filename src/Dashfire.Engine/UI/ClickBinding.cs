using Dashfire.Engine.Core;

namespace Dashfire.Engine.UI;

/// <summary>
/// A designer-set click action: a public method without parameters on a component, by name.
/// The method is looked up once, when the button wakes.
/// </summary>
public sealed record ClickBinding(Component Target, string Method);
