using System.Collections;
using System.Reflection;

namespace Dashfire.Engine.Core;

/// <summary>
/// Copies an object tree: names, tags, layers, active flags, placements, and every component with
/// its designer fields. References that point inside the source tree are remapped onto the copy;
/// lists and arrays are copied so a copy never shares a mutable container with its template.
/// </summary>
internal sealed class TemplateCopier
{
    private readonly Dictionary<Type, FieldInfo[]> _designerFields = [];
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> _componentPairs = [];

    public GameObject Copy(GameObject source)
    {
        _map.Clear();
        _componentPairs.Clear();
        try
        {
            var root = CopyTree(source, null);
            foreach (var (from, to) in _componentPairs)
            {
                foreach (var field in DesignerFields(from.GetType()))
                {
                    field.SetValue(to, Remap(field.GetValue(from), field.FieldType));
                }
            }

            return root;
        }
        finally
        {
            _map.Clear();
            _componentPairs.Clear();
        }
    }

    private GameObject CopyTree(GameObject source, GameObject? parent)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActive(source.ActiveSelf);
        var from = source.Transform;
        copy.Transform.SetLocalPlacement(from.LocalPosition, from.LocalRotation, from.LocalScale);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            copy.AddComponent(clone);
            // After AddComponent: the enabled flag tells the clone's object, which it needs first.
            clone.Enabled = component.Enabled;
            _map[component] = clone;
            _componentPairs.Add((component, clone));
        }

        foreach (var child in from.Children)
        {
            CopyTree(child.GameObject, copy);
        }

        return copy;
    }

    private object? Remap(object? value, Type declaredType)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Transform or Component:
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case UI.ClickBinding binding:
                // A button inside a template calls the copy's component, not the template's.
                return binding with { Target = (Component)Remap(binding.Target, typeof(Component))! };
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    var elementType = declaredType.GetElementType() ?? typeof(object);
                    for (var i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(Remap(copy.GetValue(i), elementType), i);
                    }

                    return copy;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    var elementType = value.GetType().GetGenericArguments()[0];
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, elementType));
                    }

                    return copy;
                }

            default:
                // Strings, numbers, enums, value records, templates and assets are shared as they are.
                return value;
        }
    }

    private FieldInfo[] DesignerFields(Type type)
    {
        if (_designerFields.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var fields = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(DesignerFieldAttribute), inherit: true))
                {
                    fields.Add(field);
                }
            }
        }

        var result = fields.ToArray();
        _designerFields[type] = result;
        return result;
    }
}
