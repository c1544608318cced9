using Dashfire.Engine.Core;

namespace Dashfire.Engine.UI;

/// <summary>
/// A designer-set click action: a public method without parameters on a component, by name.
/// Content loading checks the method exists; the button looks it up once, when it wakes.
/// </summary>
public sealed record ClickBinding(
    [property: DesignerField(NotEmpty = true)] Component Target,
    [property: DesignerField(NotEmpty = true, MethodOn = nameof(ClickBinding.Target))] string Method);
