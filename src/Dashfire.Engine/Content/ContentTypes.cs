using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Content;

/// <summary>
/// How the types content sets are written, worked out once per type and kept: a type's kind (which
/// depends on the library's asset resolvers) and a plain value type's members. A component's
/// designer fields are described by <see cref="ComponentDescription"/>.
/// </summary>
internal sealed class ContentTypes
{
    private readonly IReadOnlyList<IAssetResolver> _resolvers;
    private readonly Dictionary<Type, ValueKind> _kinds = [];
    private readonly Dictionary<Type, ValueShape> _shapes = [];

    public ContentTypes(IReadOnlyList<IAssetResolver> resolvers) => _resolvers = resolvers;

    public ValueKind KindOf(Type type)
    {
        if (!_kinds.TryGetValue(type, out var kind))
        {
            kind = Classify(type);
            _kinds[type] = kind;
        }

        return kind;
    }

    /// <summary>The item type of an array or list, or the underlying type of a nullable.</summary>
    public static Type InnerType(Type type) =>
        type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    public IAssetResolver? ResolverFor(Type type)
    {
        foreach (var resolver in _resolvers)
        {
            if (resolver.CanResolve(type))
            {
                return resolver;
            }
        }

        return null;
    }

    public ValueShape ShapeOf(Type type)
    {
        if (!_shapes.TryGetValue(type, out var shape))
        {
            shape = new ValueShape(type);
            _shapes[type] = shape;
        }

        return shape;
    }

    private ValueKind Classify(Type type)
    {
        if (type.IsEnum)
        {
            return ValueKind.Enum;
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64:
                return ValueKind.Integer;
            case TypeCode.Single:
                return ValueKind.Float;
            case TypeCode.Double:
                return ValueKind.Double;
            case TypeCode.Boolean:
                return ValueKind.Boolean;
            case TypeCode.String:
                return ValueKind.String;
            default:
                break;
        }

        if (type == typeof(Vector2))
        {
            return ValueKind.Vector2;
        }

        if (type == typeof(Vector3))
        {
            return ValueKind.Vector3;
        }

        if (type == typeof(Vector4))
        {
            return ValueKind.Vector4;
        }

        if (type == typeof(Quaternion))
        {
            return ValueKind.Quaternion;
        }

        if (type == typeof(Mathematics.Color))
        {
            return ValueKind.Color;
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ValueKind.List;
        }

        if (Nullable.GetUnderlyingType(type) is not null)
        {
            return ValueKind.Nullable;
        }

        if (type == typeof(GameObject))
        {
            return ValueKind.GameObject;
        }

        if (type == typeof(Transform))
        {
            return ValueKind.Transform;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return ValueKind.Component;
        }

        if (ResolverFor(type) is not null)
        {
            return ValueKind.Asset;
        }

        if (IsFrameworkType(type) || type.IsPointer || type.IsByRef || typeof(Delegate).IsAssignableFrom(type))
        {
            return ValueKind.Unsupported;
        }

        if (type.IsInterface)
        {
            // An interface of the game's own is met by one of an object's components.
            return type.IsGenericType ? ValueKind.Unsupported : ValueKind.Component;
        }

        return type.IsAbstract || type.ContainsGenericParameters ? ValueKind.Unsupported : ValueKind.Plain;
    }

    /// <summary>A type of the .NET libraries, which content never builds member by member.</summary>
    internal static bool IsFrameworkType(Type type)
    {
        var ns = type.Namespace ?? string.Empty;
        return type == typeof(object)
            || ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal);
    }
}
