/*
 * Turns object trees into indented text so that a test can compare two trees as strings. Of walks
 * the roots in the order given, and Append writes one object, its components and their designer
 * fields, then calls itself for the children. Value renders a single field value and calls itself
 * for the elements of a collection.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Tests.Content;

/// <summary>
/// A readable, complete description of object trees: every object's placement and flags and every
/// component's designer fields, references written as paths. Two trees built differently but alike
/// give the same text.
/// </summary>
internal static class TreeDump
{
    /// <summary>
    /// The order of the roots shows in the text, so both sides of a comparison must list them
    /// alike. No roots give an empty string.
    /// </summary>
    public static string Of(IEnumerable<GameObject> roots)
    {
        var builder = new StringBuilder();
        foreach (var root in roots)
        {
            Append(builder, root, 0);
        }

        return builder.ToString();
    }

    /// <summary>
    /// Writes parents before children, indenting two spaces per level, so nesting and sibling order
    /// both count in a comparison.
    /// </summary>
    private static void Append(StringBuilder builder, GameObject node, int depth)
    {
        var indent = new string(' ', depth * 2);
        var t = node.Transform;
        builder.Append(CultureInfo.InvariantCulture, $"{indent}{node.Name} tag={node.Tag} layer={node.Layer} active={node.ActiveSelf} ")
            .Append(CultureInfo.InvariantCulture, $"pos={t.LocalPosition} rot={t.LocalRotation} scale={t.LocalScale}\n");
        foreach (var component in node.Components)
        {
            builder.Append(CultureInfo.InvariantCulture, $"{indent}  [{component.GetType().Name} enabled={component.Enabled}]\n");
            // Climbs from the concrete class to just below Component. Reflection on a derived type
            // does not return private fields of its bases, so each level is asked for its own;
            // DeclaredOnly keeps inherited fields from being printed twice.
            for (var type = component.GetType(); type != typeof(Component); type = type.BaseType!)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsDefined(typeof(DesignerFieldAttribute)))
                    {
                        builder.Append(CultureInfo.InvariantCulture, $"{indent}    {field.Name} = {Value(field.GetValue(component))}\n");
                    }
                }
            }
        }

        foreach (var child in t.Children)
        {
            Append(builder, child.GameObject, depth + 1);
        }
    }

    /// <summary>
    /// The order of the arms matters: a string is also enumerable and would otherwise print as a
    /// list of characters. References are written as paths and not followed, so objects that point
    /// at each other cannot recurse forever. A list of 1 and 2.5 becomes [1, 2.5].
    /// </summary>
    private static string Value(object? value) => value switch
    {
        null => "null",
        string text => $"\"{text}\"",
        GameObject gameObject => $"object {gameObject.Transform.PathFromRoot}",
        Transform transform => $"transform {transform.PathFromRoot}",
        Component component => $"{component.GetType().Name} on {component.Transform.PathFromRoot}",
        IEnumerable items => $"[{string.Join(", ", items.Cast<object?>().Select(Value))}]",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
