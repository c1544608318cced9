/*
 * Finds a field by reflection on a component's runtime type or its bases, and throws before
 * writing if the field is missing or lacks the designer attribute.
 */
using System.Reflection;
using Dashfire.Engine.Core;

namespace Dashfire.Game.Tests.Support;

/// <summary>Sets designer fields by name, the way content files do, so fixtures mirror real scenes.</summary>
internal static class Designer
{
    public static T Set<T>(T component, string fieldName, object? value)
        where T : Component
    {
        FieldInfo? field = null;
        for (var type = component.GetType(); type is not null && field is null; type = type.BaseType)
        {
            // Reflection leaves out private fields inherited from a base, so each type is searched
            // by itself; the most derived match wins.
            field = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        }

        if (field is null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} has no field '{fieldName}'.");
        }

        if (!field.IsDefined(typeof(DesignerFieldAttribute), inherit: true))
        {
            throw new InvalidOperationException($"{component.GetType().Name}.{fieldName} is not a designer field, so content could not set it.");
        }

        // Type mismatches surface only here, at run time, as an ArgumentException.
        field.SetValue(component, value);
        return component;
    }
}
