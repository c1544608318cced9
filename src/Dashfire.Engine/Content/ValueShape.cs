using System.Reflection;
using System.Runtime.CompilerServices;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Content;

/// <summary>
/// How a plain value type (a settings record, a preset struct) is made from a JSON object: its public
/// settable or init properties, its public fields and its designer fields, and for a positional record
/// the constructor whose parameters name its properties.
/// </summary>
internal sealed class ValueShape
{
    private readonly Dictionary<string, ValueMember> _byName = new(StringComparer.Ordinal);

    public ValueShape(Type type)
    {
        var members = new List<ValueMember>();
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length == 0 && property.SetMethod is { IsPublic: true })
            {
                members.Add(new ValueMember(property.Name, property.PropertyType, property, IsRequired(property)));
            }
        }

        for (var current = type; current is not null && current != typeof(object) && current != typeof(ValueType); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var settable = (field.IsPublic && !field.IsInitOnly) || field.IsDefined(typeof(DesignerFieldAttribute), inherit: true);
                if (settable && members.TrueForAll(m => m.Name != field.Name))
                {
                    members.Add(new ValueMember(field.Name, field.FieldType, field, IsRequired(field)));
                }
            }
        }

        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
        {
            Constructor = FindConstructor(type, members);
            if (Constructor is null)
            {
                Problem = $"{type.Name} has no public parameterless constructor and no constructor whose parameters name its properties";
            }
        }

        Members = members;
        foreach (var member in members)
        {
            _byName[member.Name] = member;
        }
    }

    public IReadOnlyList<ValueMember> Members { get; }

    /// <summary>The constructor a positional record is made with; null when the type has a parameterless one.</summary>
    public ConstructorInfo? Constructor { get; }

    public int ParameterCount => Constructor?.GetParameters().Length ?? 0;

    /// <summary>Why the type cannot be made from content at all, or null.</summary>
    public string? Problem { get; }

    public ValueMember? Find(string name) => _byName.GetValueOrDefault(name);

    private static ConstructorInfo? FindConstructor(Type type, List<ValueMember> members)
    {
        foreach (var constructor in type.GetConstructors().OrderByDescending(c => c.GetParameters().Length))
        {
            var parameters = constructor.GetParameters();
            var bound = new List<(ValueMember Member, ParameterInfo Parameter)>();
            foreach (var parameter in parameters)
            {
                var member = MatchParameter(type, members, parameter);
                if (member is null)
                {
                    break;
                }

                bound.Add((member, parameter));
            }

            if (bound.Count != parameters.Length || parameters.Length == 0)
            {
                continue;
            }

            foreach (var (member, parameter) in bound)
            {
                member.Parameter = parameter;
            }

            return constructor;
        }

        return null;
    }

    // A positional record's parameter names its property; a get-only property bound this way joins the members.
    private static ValueMember? MatchParameter(Type type, List<ValueMember> members, ParameterInfo parameter)
    {
        var member = members.Find(m => string.Equals(m.Name, parameter.Name, StringComparison.OrdinalIgnoreCase) && m.Type == parameter.ParameterType);
        if (member is not null)
        {
            return member;
        }

        var property = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(p => string.Equals(p.Name, parameter.Name, StringComparison.OrdinalIgnoreCase) && p.PropertyType == parameter.ParameterType);
        if (property is null)
        {
            return null;
        }

        member = new ValueMember(property.Name, property.PropertyType, property, isRequired: false);
        members.Add(member);
        return member;
    }

    private static bool IsRequired(MemberInfo member) => member.IsDefined(typeof(RequiredMemberAttribute), inherit: false);
}

/// <summary>One settable member of a plain value type.</summary>
internal sealed class ValueMember
{
    private readonly bool _isRequired;

    public ValueMember(string name, Type type, MemberInfo member, bool isRequired)
    {
        Name = name;
        Type = type;
        Member = member;
        _isRequired = isRequired;
        Limits = member.GetCustomAttribute<DesignerFieldAttribute>(inherit: true);
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The field or property content sets.</summary>
    public MemberInfo Member { get; }

    /// <summary>The limits declared on the member, if any.</summary>
    public DesignerFieldAttribute? Limits { get; }

    /// <summary>The constructor parameter this member is passed as, when the type is made through one.</summary>
    public ParameterInfo? Parameter { get; set; }

    /// <summary>Content must give it: a required member, or a constructor parameter with no default.</summary>
    public bool IsRequired => _isRequired || Parameter is { HasDefaultValue: false };

    public void Set(object target, object? value)
    {
        if (Member is FieldInfo field)
        {
            field.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)Member).SetValue(target, value);
        }
    }
}
