using System.Linq.Expressions;
using System.Reflection;
using Dashfire.Engine.Content;
using Dashfire.Engine.Rendering;

namespace Dashfire.Engine.Core;

/// <summary>
/// Copies an object tree: names, tags, layers, active flags, placements, and every component with
/// its designer fields. References that point inside the source tree are remapped onto the copy;
/// lists and arrays are copied so a copy never shares a mutable container with its template.
/// Components are made and their fields copied by methods compiled once per type
/// (<see cref="ComponentDescription"/>), so a copy allocates little beyond the new objects.
/// Given a template's <see cref="TemplateScenery"/>, the objects that are only drawn are left out and
/// the copy's root draws them from the merged scenery instead.
/// </summary>
internal sealed class TemplateCopier
{
    private readonly TemplateRemap _remap = new();
    private readonly List<(Component Source, Component Copy, ComponentDescription Description)> _componentPairs = [];
    private TemplateScenery? _scenery;

    public GameObject Copy(GameObject source, TemplateScenery? scenery = null)
    {
        _remap.Clear();
        _componentPairs.Clear();
        _scenery = scenery;
        try
        {
            var root = CopyTree(source, null);
            if (scenery is not null)
            {
                root.AddComponent(new BakedScenery(scenery));
            }

            foreach (var (from, to, description) in _componentPairs)
            {
                description.CopyFields(from, to, _remap);
            }

            return root;
        }
        finally
        {
            _remap.Clear();
            _componentPairs.Clear();
            _scenery = null;
        }
    }

    /// <summary>The objects of a template that its own fields refer to (itself included), found by copying it once, detached.</summary>
    public HashSet<GameObject> ReferencedIn(GameObject template)
    {
        var referenced = new HashSet<GameObject>(ReferenceEqualityComparer.Instance) { template };
        _remap.RecordInto(referenced);
        try
        {
            Copy(template);
        }
        finally
        {
            _remap.RecordInto(null);
        }

        return referenced;
    }

    private GameObject CopyTree(GameObject source, GameObject? parent)
    {
        // The name and tag strings are the template's own: strings never change, so sharing is safe.
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActive(source.ActiveSelf);
        var from = source.Transform;
        var children = from.Children;
        var components = source.Components;
        // Sized up front, so no list regrows while the tree fills.
        copy.ReserveComponents(components.Count);
        copy.Transform.ReserveChildren(children.Count);
        copy.Transform.SetLocalPlacement(from.LocalPosition, from.LocalRotation, from.LocalScale);
        if (parent is not null)
        {
            // A detached tree under construction: no world placement to keep, no scene to tell.
            parent.Transform.AttachChildSilently(copy.Transform);
            copy.RefreshActiveInHierarchy();
        }

        _remap.Add(source, copy);
        _remap.Add(source.Transform, copy.Transform);
        // Indexed, not foreach: the list is exposed as an interface, whose enumerator would be boxed.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            if (component is BakedScenery baked)
            {
                // A copy of a live copy: it left out the same objects, so it draws the same scenery.
                copy.AddComponent(new BakedScenery(baked.Scenery)).Enabled = baked.Enabled;
                continue;
            }

            var description = ComponentDescription.Of(component.GetType());
            var clone = description.Create();
            copy.AddComponent(clone);
            // After AddComponent: the enabled flag tells the clone's object, which it needs first.
            clone.Enabled = component.Enabled;
            _remap.Add(component, clone);
            _componentPairs.Add((component, clone, description));
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (_scenery is null || !_scenery.Skipped.Contains(child))
            {
                CopyTree(child, copy);
            }
        }

        return copy;
    }
}

/// <summary>
/// The source-to-copy map of one template copy, and the typed copies compiled code calls for
/// values that are not shared as they are: references, lists, arrays and records holding either.
/// </summary>
internal sealed class TemplateRemap
{
    internal static readonly MethodInfo CopyMethod = typeof(TemplateRemap).GetMethod(nameof(Copy))!;

    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private HashSet<GameObject>? _referenced;

    public void Add(object source, object copy) => _map[source] = copy;

    public void Clear() => _map.Clear();

    /// <summary>While set, notes the object of every reference remapped inside the tree.</summary>
    public void RecordInto(HashSet<GameObject>? referenced) => _referenced = referenced;

    /// <summary>The value as the copy holds it: remapped, copied, or the value itself when it is shared.</summary>
    public T Copy<T>(T value) => CopyPlan<T>.Copy is { } copy ? copy(this, value) : value;

    /// <summary>The copy of an object, transform or component inside the template; the value itself otherwise.</summary>
    public T? Reference<T>(T? value)
        where T : class
    {
        if (value is null || !_map.TryGetValue(value, out var mapped))
        {
            return value;
        }

        if (_referenced is not null && ObjectOf(value) is { } target)
        {
            _referenced.Add(target);
        }

        return (T)mapped;
    }

    private static GameObject? ObjectOf(object value) => value switch
    {
        GameObject gameObject => gameObject,
        Transform transform => transform.GameObject,
        Component component => component.GameObject,
        _ => null,
    };

    public List<T>? List<T>(List<T>? list)
    {
        if (list is null)
        {
            return null;
        }

        var copy = new List<T>(list.Count);
        if (CopyPlan<T>.Copy is { } item)
        {
            foreach (var value in list)
            {
                copy.Add(item(this, value));
            }
        }
        else
        {
            copy.AddRange(list);
        }

        return copy;
    }

    public T[]? Array<T>(T[]? array)
    {
        if (array is null)
        {
            return null;
        }

        var copy = (T[])array.Clone();
        if (CopyPlan<T>.Copy is { } item)
        {
            for (var i = 0; i < copy.Length; i++)
            {
                copy[i] = item(this, copy[i]);
            }
        }

        return copy;
    }
}

/// <summary>How a template copy carries a value of <typeparamref name="T"/>; null when it is shared as it is.</summary>
internal static class CopyPlan<T>
{
    public static readonly Func<TemplateRemap, T, T>? Copy = CopyPlans.Build<T>();
}

internal static class CopyPlans
{
    public static bool NeedsCopy(Type type) =>
        typeof(CopyPlan<>).MakeGenericType(type).GetField(nameof(CopyPlan<object>.Copy))!.GetValue(null) is not null;

    public static Func<TemplateRemap, T, T>? Build<T>()
    {
        var type = typeof(T);
        if (IsReference(type))
        {
            return Compile<T>(nameof(TemplateRemap.Reference), type);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return Compile<T>(nameof(TemplateRemap.Array), type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Compile<T>(nameof(TemplateRemap.List), type.GetGenericArguments()[0]);
        }

        return IsPlain(type) ? RebuildPlain<T>() : null;
    }

    private static bool IsReference(Type type) =>
        type == typeof(GameObject)
        || type == typeof(Transform)
        || typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && !type.IsGenericType && !ContentTypes.IsFrameworkType(type));

    private static bool IsPlain(Type type) =>
        !type.IsPrimitive && !type.IsEnum && !type.IsPointer && !type.IsByRef && !type.IsInterface
        && !type.IsAbstract && !type.ContainsGenericParameters && !ContentTypes.IsFrameworkType(type)
        && !typeof(Delegate).IsAssignableFrom(type);

    private static Func<TemplateRemap, T, T> Compile<T>(string method, Type argument)
    {
        var remap = Expression.Parameter(typeof(TemplateRemap), "remap");
        var value = Expression.Parameter(typeof(T), "value");
        var call = Expression.Call(remap, method, [argument], value);
        return Expression.Lambda<Func<TemplateRemap, T, T>>(call, remap, value).Compile();
    }

    // A record that holds references or containers is made again from its members, as content
    // makes it: the constructor a positional record names its properties with, then the setters.
    // One that cannot be made that way, or holds nothing to remap, is shared.
    private static Func<TemplateRemap, T, T>? RebuildPlain<T>()
    {
        var shape = new ValueShape(typeof(T));
        if (shape.Problem is not null || !shape.Members.Any(m => NeedsCopy(m.Type)))
        {
            return null;
        }

        var remap = Expression.Parameter(typeof(TemplateRemap), "remap");
        var source = Expression.Parameter(typeof(T), "value");
        Expression MemberValue(ValueMember member)
        {
            var read = member.Member is FieldInfo field ? Expression.Field(source, field) : Expression.Property(source, (PropertyInfo)member.Member);
            return NeedsCopy(member.Type) ? Expression.Call(remap, TemplateRemap.CopyMethod.MakeGenericMethod(member.Type), read) : read;
        }

        var constructor = shape.Constructor;
        var arguments = new Expression[shape.ParameterCount];
        var bindings = new List<MemberBinding>();
        foreach (var member in shape.Members)
        {
            if (member.Parameter is { } parameter)
            {
                arguments[parameter.Position] = MemberValue(member);
            }
            else if (member.Member is FieldInfo { IsInitOnly: false } or PropertyInfo { CanWrite: true })
            {
                bindings.Add(Expression.Bind(member.Member, MemberValue(member)));
            }
            else
            {
                return null;
            }
        }

        if (constructor is not null)
        {
            foreach (var parameter in constructor.GetParameters())
            {
                arguments[parameter.Position] ??= Expression.Default(parameter.ParameterType);
            }
        }

        NewExpression made = constructor is null ? Expression.New(typeof(T)) : Expression.New(constructor, arguments);
        Expression body = Expression.MemberInit(made, bindings);
        if (!typeof(T).IsValueType)
        {
            body = Expression.Condition(Expression.ReferenceEqual(source, Expression.Constant(null, typeof(T))), source, body);
        }

        return Expression.Lambda<Func<TemplateRemap, T, T>>(body, remap, source).Compile();
    }
}
