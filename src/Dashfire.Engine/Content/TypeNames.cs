namespace Dashfire.Engine.Content;

/// <summary>Type names as a C# developer writes them, for messages: <c>List&lt;Vector3&gt;</c>, not <c>List`1</c>.</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray)
        {
            return $"{Of(type.GetElementType()!)}[]";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        var arguments = string.Join(", ", type.GetGenericArguments().Select(Of));
        return $"{(tick >= 0 ? name[..tick] : name)}<{arguments}>";
    }
}
