namespace Dashfire.Engine.Core;

/// <summary>
/// Marks a field that designers set in content files and that template copies carry over.
/// Fields without it are run-time state and start from their initial values on every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DesignerFieldAttribute : Attribute;
