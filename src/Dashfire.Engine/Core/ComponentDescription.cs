using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Dashfire.Engine.Core;

/// <summary>
/// Everything the engine needs to know about one component type's designer data, worked out once
/// per type for the life of the process: its designer fields in order (base class first, a derived
/// field of the same name winning), their limits, a compiled setter for each, a compiled factory
/// and one compiled method that copies every designer field onto a template copy. Loading content,
/// copying templates, the schema and validation all read it, so they obey one rule.
/// </summary>
public sealed class ComponentDescription
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Facts about types, not game state: each entry is built once and never changes.
    private static readonly ConcurrentDictionary<Type, ComponentDescription> Descriptions = new();

    private readonly Dictionary<string, DesignerFieldDescription> _designerByName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _allFieldNames = new(StringComparer.Ordinal);
    private readonly Func<Component> _create;
    private readonly Action<Component, Component, TemplateRemap> _copyFields;

    private ComponentDescription(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            chain.Add(current);
        }

        var designer = new List<DesignerFieldDescription>();
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            foreach (var field in chain[i].GetFields(InstanceFields))
            {
                _allFieldNames.Add(field.Name);
                if (field.GetCustomAttribute<DesignerFieldAttribute>(inherit: true) is { } attribute)
                {
                    designer.RemoveAll(f => f.Name == field.Name);
                    designer.Add(new DesignerFieldDescription(field, attribute));
                }
            }
        }

        Fields = designer;
        foreach (var field in designer)
        {
            _designerByName[field.Name] = field;
        }

        _create = CompileFactory(type);
        _copyFields = CompileCopy(type, designer);
    }

    public Type Type { get; }

    /// <summary>The designer fields, base class first.</summary>
    public IReadOnlyList<DesignerFieldDescription> Fields { get; }

    /// <summary>The description of a component type, made on first use.</summary>
    public static ComponentDescription Of(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return Descriptions.GetOrAdd(componentType, static type => new ComponentDescription(type));
    }

    /// <summary>The designer field of that name, or null.</summary>
    public DesignerFieldDescription? Find(string name) => _designerByName.GetValueOrDefault(name);

    /// <summary>Whether the type has a field of that name at all, designer or not.</summary>
    public bool HasField(string name) => _allFieldNames.Contains(name);

    /// <summary>A new component of this type, made without reflection.</summary>
    internal Component Create() => _create();

    /// <summary>Copies every designer field of <paramref name="from"/> onto <paramref name="to"/> through <paramref name="remap"/>.</summary>
    internal void CopyFields(Component from, Component to, TemplateRemap remap) => _copyFields(from, to, remap);

    private static Func<Component> CompileFactory(Type type)
    {
        var constructor = type.IsAbstract ? null : type.GetConstructor(Type.EmptyTypes);
        if (constructor is null)
        {
            return () => throw new InvalidOperationException($"{type.FullName} has no public parameterless constructor, so it cannot be copied.");
        }

        var method = new DynamicMethod($"Create{type.Name}", typeof(Component), Type.EmptyTypes, type.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, constructor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Component>>();
    }

    // One method per type: copy.f = remap(source.f) for every designer field, the remap left out
    // where values are shared as they are (numbers, strings, colours, assets).
    private static Action<Component, Component, TemplateRemap> CompileCopy(Type type, List<DesignerFieldDescription> fields)
    {
        var method = new DynamicMethod(
            $"CopyDesignerFields{type.Name}",
            typeof(void),
            [typeof(Component), typeof(Component), typeof(TemplateRemap)],
            type.Module,
            skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var copy = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, copy);
        foreach (var field in fields)
        {
            il.Emit(OpCodes.Ldloc, copy);
            var remapped = CopyPlans.NeedsCopy(field.FieldType);
            if (remapped)
            {
                il.Emit(OpCodes.Ldarg_2);
            }

            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, field.Field);
            if (remapped)
            {
                il.Emit(OpCodes.Call, TemplateRemap.CopyMethod.MakeGenericMethod(field.FieldType));
            }

            il.Emit(OpCodes.Stfld, field.Field);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, TemplateRemap>>();
    }
}

/// <summary>One designer field of a component type: its name (the JSON key), type, limits and a compiled setter.</summary>
public sealed class DesignerFieldDescription
{
    private readonly Action<Component, object?> _set;

    internal DesignerFieldDescription(FieldInfo field, DesignerFieldAttribute limits)
    {
        Field = field;
        Limits = limits;
        _set = CompileSetter(field);
    }

    /// <summary>The field's own name, as content writes it.</summary>
    public string Name => Field.Name;

    public Type FieldType => Field.FieldType;

    /// <summary>The limits declared on the field.</summary>
    public DesignerFieldAttribute Limits { get; }

    internal FieldInfo Field { get; }

    /// <summary>Sets the field on <paramref name="component"/>; the value must be of the field's type.</summary>
    public void Set(Component component, object? value) => _set(component, value);

    // A DynamicMethod rather than an expression tree: designer fields may be readonly.
    private static Action<Component, object?> CompileSetter(FieldInfo field)
    {
        var owner = field.DeclaringType!;
        var method = new DynamicMethod($"Set{field.Name}", typeof(void), [typeof(Component), typeof(object)], owner.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Unbox_Any, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, object?>>();
    }
}
