using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Content;

/// <summary>
/// The component types content files may name, found by class name. Two types with the same class
/// name are told apart by their full names; naming just the class is then an error.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    /// <summary>A registry of every concrete component type in the given assemblies.</summary>
    public static ComponentRegistry FromAssemblies(params IEnumerable<Assembly> assemblies)
    {
        var registry = new ComponentRegistry();
        foreach (var assembly in assemblies)
        {
            registry.AddAssembly(assembly);
        }

        return registry;
    }

    /// <summary>Every registered type, ordered by full name.</summary>
    public IReadOnlyList<Type> Types => [.. _byFullName.Values.OrderBy(t => t.FullName, StringComparer.Ordinal)];

    /// <summary>Adds every concrete component type of the assembly that can be made with no arguments.</summary>
    public ComponentRegistry AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetTypes())
        {
            if (IsUsable(type))
            {
                AddUnchecked(type);
            }
        }

        return this;
    }

    public ComponentRegistry Add<T>()
        where T : Component, new() => Add(typeof(T));

    public ComponentRegistry Add(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsUsable(type))
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type with a public parameterless constructor.", nameof(type));
        }

        AddUnchecked(type);
        return this;
    }

    /// <summary>The type named by a class name or a full name, or why there is none.</summary>
    public bool TryFind(string name, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? error)
    {
        if (_byFullName.TryGetValue(name, out type))
        {
            error = null;
            return true;
        }

        if (_byName.TryGetValue(name, out var candidates))
        {
            if (candidates.Count == 1)
            {
                type = candidates[0];
                error = null;
                return true;
            }

            var names = string.Join(" and ", candidates.Select(t => t.FullName).Order(StringComparer.Ordinal));
            error = $"component type \"{name}\" is ambiguous: it could be {names}; write the full name";
            type = null;
            return false;
        }

        var closest = NameSuggestion.Closest(name, _byName.Keys);
        error = closest is null
            ? $"unknown component type \"{name}\""
            : $"unknown component type \"{name}\" (did you mean \"{closest}\"?)";
        type = null;
        return false;
    }

    /// <summary>The name content files use for a type: its class name, or its full name where that is ambiguous.</summary>
    public string NameOf(Type type) =>
        _byName.TryGetValue(type.Name, out var candidates) && candidates.Count > 1 ? type.FullName! : type.Name;

    private void AddUnchecked(Type type)
    {
        if (!_byFullName.TryAdd(type.FullName!, type))
        {
            return;
        }

        if (!_byName.TryGetValue(type.Name, out var list))
        {
            list = [];
            _byName[type.Name] = list;
        }

        list.Add(type);
    }

    private static bool IsUsable(Type type) =>
        typeof(Component).IsAssignableFrom(type)
        && !type.IsAbstract
        && !type.ContainsGenericParameters
        && type.GetConstructor(Type.EmptyTypes) is not null;
}
