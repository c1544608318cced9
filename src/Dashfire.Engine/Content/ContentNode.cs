using System.Text;

namespace Dashfire.Engine.Content;

internal enum ContentNodeKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>
/// A JSON value that remembers where it stood in its file, so a fault can point at it. Objects keep
/// their properties in file order; a property is a child node with a <see cref="Key"/>.
/// </summary>
internal sealed class ContentNode
{
    private List<ContentNode>? _children;

    public ContentNode(ContentNodeKind kind, int offset, ContentNode? parent, string? key, int keyOffset, int index, string? text = null)
    {
        Kind = kind;
        Offset = offset;
        Parent = parent;
        Key = key;
        KeyOffset = keyOffset;
        Index = index;
        Text = text ?? string.Empty;
    }

    public ContentNodeKind Kind { get; }

    /// <summary>Byte offset of the value's first token in the file.</summary>
    public int Offset { get; }

    /// <summary>Byte offset of the property name in front of the value; the value's own offset in an array.</summary>
    public int KeyOffset { get; }

    public ContentNode? Parent { get; }

    /// <summary>The property name when the parent is an object.</summary>
    public string? Key { get; }

    /// <summary>The position when the parent is an array.</summary>
    public int Index { get; }

    /// <summary>A string's value or a number's literal text.</summary>
    public string Text { get; }

    /// <summary>Array items, or object properties in file order.</summary>
    public IReadOnlyList<ContentNode> Children => (IReadOnlyList<ContentNode>?)_children ?? [];

    public bool IsObject => Kind == ContentNodeKind.Object;

    public bool IsArray => Kind == ContentNodeKind.Array;

    public bool IsString => Kind == ContentNodeKind.String;

    public bool IsNumber => Kind == ContentNodeKind.Number;

    public bool IsNull => Kind == ContentNodeKind.Null;

    public bool IsBoolean => Kind is ContentNodeKind.True or ContentNodeKind.False;

    /// <summary>The property with this name, or null (also when this is not an object).</summary>
    public ContentNode? this[string key]
    {
        get
        {
            if (Kind != ContentNodeKind.Object || _children is null)
            {
                return null;
            }

            foreach (var child in _children)
            {
                if (child.Key == key)
                {
                    return child;
                }
            }

            return null;
        }
    }

    /// <summary>The JSON path from the file's root, such as <c>$.objects[4].components[1]._spawnDelay</c>.</summary>
    public string Path
    {
        get
        {
            var builder = new StringBuilder();
            AppendPath(builder);
            return builder.ToString();
        }
    }

    internal void Add(ContentNode child) => (_children ??= []).Add(child);

    /// <summary>How the value reads in a message: <c>"fast"</c>, <c>1.5</c>, <c>an object</c>.</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.Object => "an object",
        ContentNodeKind.Array => "an array",
        ContentNodeKind.String => Quote(Text),
        ContentNodeKind.Number => Text,
        ContentNodeKind.True => "true",
        ContentNodeKind.False => "false",
        _ => "null",
    };

    public static string Quote(string text) => text.Length <= 40 ? $"\"{text}\"" : $"\"{text[..37]}...\"";

    private void AppendPath(StringBuilder builder)
    {
        if (Parent is null)
        {
            builder.Append('$');
            return;
        }

        Parent.AppendPath(builder);
        if (Key is null)
        {
            builder.Append('[').Append(Index).Append(']');
        }
        else if (IsPlainName(Key))
        {
            builder.Append('.').Append(Key);
        }
        else
        {
            builder.Append("['").Append(Key.Replace("'", "\\'", StringComparison.Ordinal)).Append("']");
        }
    }

    private static bool IsPlainName(string key)
    {
        if (key.Length == 0 || char.IsAsciiDigit(key[0]))
        {
            return false;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '$')
            {
                return false;
            }
        }

        return true;
    }
}
