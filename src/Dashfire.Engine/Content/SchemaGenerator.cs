using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dashfire.Engine.Content;

/// <summary>
/// Writes a JSON Schema of the content format for the registered component types, so an editor
/// completes component names and their designer fields and flags a wrong value while typing.
/// Files point at it with <c>"$schema": "../schema/dashfire.schema.json"</c>.
/// </summary>
public sealed class SchemaGenerator
{
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ComponentRegistry _registry;
    private readonly ContentTypes _types;
    private readonly JsonObject _definitions = [];

    private SchemaGenerator(ComponentRegistry registry, IEnumerable<IAssetResolver>? assetResolvers)
    {
        _registry = registry;
        _types = new ContentTypes([.. assetResolvers ?? []]);
    }

    /// <summary>Writes the schema to <paramref name="path"/>, making its folder if need be.</summary>
    public static void Write(string path, ComponentRegistry registry, IEnumerable<IAssetResolver>? assetResolvers = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(path, GenerateText(registry, assetResolvers));
    }

    /// <summary>The schema as the text <see cref="Write"/> puts in the file.</summary>
    public static string GenerateText(ComponentRegistry registry, IEnumerable<IAssetResolver>? assetResolvers = null) =>
        Generate(registry, assetResolvers).ToJsonString(WriteOptions) + "\n";

    public static JsonObject Generate(ComponentRegistry registry, IEnumerable<IAssetResolver>? assetResolvers = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return new SchemaGenerator(registry, assetResolvers).Build();
    }

    private JsonObject Build()
    {
        AddFormatDefinitions();
        var components = _registry.Types.OrderBy(_registry.NameOf, StringComparer.Ordinal).ToList();
        var alternatives = new JsonArray();
        foreach (var type in components)
        {
            var name = _registry.NameOf(type);
            _definitions[$"component:{name}"] = ComponentSchema(type, name);
            alternatives.Add(Ref($"component:{name}"));
        }

        var component = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject
            {
                ["type"] = components.Count == 0
                    ? new JsonObject { ["type"] = "string" }
                    : new JsonObject { ["enum"] = new JsonArray([.. components.Select(t => (JsonNode)_registry.NameOf(t))]) },
            },
        };
        if (components.Count > 0)
        {
            component["oneOf"] = alternatives;
        }

        _definitions["component"] = component;

        return new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Dashfire content file",
            ["description"] = "A scene ({ name, objects }), a template or effect set ({ root }) or the build list ({ scenes }).",
            ["oneOf"] = new JsonArray(Ref("scene"), Ref("template"), Ref("buildList")),
            ["$defs"] = _definitions,
        };
    }

    private JsonObject ComponentSchema(Type type, string name)
    {
        var properties = new JsonObject
        {
            ["type"] = new JsonObject { ["const"] = name },
            ["enabled"] = new JsonObject { ["type"] = "boolean", ["description"] = "Whether the component starts enabled (default true)." },
        };
        foreach (var field in _types.FieldsOf(type).Designer)
        {
            properties[field.Name] = Described(ValueSchema(field.FieldType), field.FieldType);
        }

        return new JsonObject
        {
            ["type"] = "object",
            ["description"] = type.FullName,
            ["required"] = new JsonArray("type"),
            ["properties"] = properties,
            ["additionalProperties"] = false,
        };
    }

    private JsonNode ValueSchema(Type type)
    {
        switch (_types.KindOf(type))
        {
            case ValueKind.Integer:
                return IntegerSchema(type);
            case ValueKind.Float or ValueKind.Double:
                return new JsonObject { ["type"] = "number" };
            case ValueKind.Boolean:
                return new JsonObject { ["type"] = "boolean" };
            case ValueKind.String:
                return new JsonObject { ["type"] = "string" };
            case ValueKind.Enum:
                return new JsonObject { ["enum"] = new JsonArray([.. Enum.GetNames(type).Select(n => (JsonNode)n)]) };
            case ValueKind.Vector2:
                return Ref("vector2");
            case ValueKind.Vector3:
                return Ref("vector3");
            case ValueKind.Vector4:
                return Ref("vector4");
            case ValueKind.Quaternion:
                return Ref("euler");
            case ValueKind.Color:
                return Ref("color");
            case ValueKind.Array or ValueKind.List:
                return new JsonObject { ["type"] = "array", ["items"] = ValueSchema(ContentTypes.InnerType(type)) };
            case ValueKind.Nullable:
                return new JsonObject { ["anyOf"] = new JsonArray(ValueSchema(ContentTypes.InnerType(type)), Null()) };
            case ValueKind.GameObject:
                return Ref("gameObjectReference");
            case ValueKind.Transform:
                return Ref("transformReference");
            case ValueKind.Component:
                return Ref("componentReference");
            case ValueKind.Asset:
                return Ref("assetReference");
            case ValueKind.Plain:
                return PlainSchema(type);
            default:
                return new JsonObject { ["description"] = "This type cannot be set from content.", ["not"] = new JsonObject() };
        }
    }

    private static JsonObject IntegerSchema(Type type)
    {
        var schema = new JsonObject { ["type"] = "integer" };
        if (type != typeof(long))
        {
            schema["minimum"] = JsonValue.Create(Convert.ToInt64(type.GetField("MinValue")!.GetValue(null), System.Globalization.CultureInfo.InvariantCulture));
            schema["maximum"] = JsonValue.Create(Convert.ToInt64(type.GetField("MaxValue")!.GetValue(null), System.Globalization.CultureInfo.InvariantCulture));
        }

        return schema;
    }

    private JsonObject PlainSchema(Type type)
    {
        var key = $"value:{type.Namespace}.{TypeNames.Of(type)}";
        if (!_definitions.ContainsKey(key))
        {
            // Claimed before filling in, so a type that contains itself refers back to this entry.
            var schema = new JsonObject { ["type"] = "object", ["description"] = type.FullName };
            _definitions[key] = schema;
            var shape = _types.ShapeOf(type);
            var properties = new JsonObject();
            var required = new JsonArray();
            foreach (var member in shape.Members)
            {
                properties[member.Name] = Described(ValueSchema(member.Type), member.Type);
                if (member.IsRequired)
                {
                    required.Add(member.Name);
                }
            }

            schema["properties"] = properties;
            if (required.Count > 0)
            {
                schema["required"] = required;
            }

            schema["additionalProperties"] = false;
        }

        return Ref(key);
    }

    private static JsonNode Described(JsonNode schema, Type type)
    {
        if (schema is JsonObject { Count: 1 } single && single.ContainsKey("$ref"))
        {
            // Keywords beside a $ref are fine in this draft; the type name helps on hover.
            return new JsonObject { ["$ref"] = single["$ref"]!.DeepClone(), ["description"] = TypeNames.Of(type) };
        }

        if (schema is JsonObject obj && !obj.ContainsKey("description"))
        {
            obj["description"] = TypeNames.Of(type);
        }

        return schema;
    }

    private void AddFormatDefinitions()
    {
        var path = new JsonObject
        {
            ["type"] = "string",
            ["description"] = "A path relative to the content folder, with forward slashes.",
            ["pattern"] = "^(?![/\\\\])(?!.*(^|/)\\.\\.(/|$))[^\\\\:]+$",
        };
        _definitions["contentPath"] = path;
        _definitions["scene"] = Closed(
            new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["name"] = new JsonObject { ["type"] = "string", ["description"] = "The scene's name." },
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
            "name",
            "objects");
        _definitions["template"] = Closed(
            new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["root"] = Ref("object"),
            },
            "root");
        _definitions["buildList"] = Closed(
            new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["scenes"] = new JsonObject
                {
                    ["type"] = "array",
                    ["description"] = "The scenes of the build; a scene's build index is its place here.",
                    ["items"] = Closed(
                        new JsonObject
                        {
                            ["name"] = new JsonObject { ["type"] = "string" },
                            ["file"] = Ref("contentPath"),
                        },
                        "name",
                        "file"),
                },
            },
            "scenes");
        _definitions["object"] = new JsonObject { ["oneOf"] = new JsonArray(Ref("placedObject"), Ref("templateInstance")) };
        _definitions["placedObject"] = Closed(
            new JsonObject
            {
                ["name"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[^/]+$" },
                ["tag"] = new JsonObject { ["type"] = "string", ["description"] = "Default \"Untagged\"." },
                ["layer"] = Ref("layer"),
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["position"] = Ref("vector3"),
                ["rotation"] = Ref("euler"),
                ["scale"] = Ref("scale"),
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
            "name");
        _definitions["templateInstance"] = Closed(
            new JsonObject
            {
                ["instance"] = Ref("contentPath"),
                ["name"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[^/]+$" },
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["position"] = Ref("vector3"),
                ["rotation"] = Ref("euler"),
                ["scale"] = Ref("scale"),
            },
            "instance");
        _definitions["layer"] = new JsonObject
        {
            ["oneOf"] = new JsonArray(
                new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 },
                new JsonObject { ["type"] = "string", ["description"] = "A layer name, such as \"Default\" or \"Floor\"." }),
        };
        _definitions["vector2"] = Numbers(2, 2, "[x, y]");
        _definitions["vector3"] = Numbers(3, 3, "[x, y, z]");
        _definitions["vector4"] = Numbers(4, 4, "[x, y, z, w]");
        _definitions["euler"] = Numbers(3, 3, "Euler angles [x, y, z] in degrees.");
        _definitions["scale"] = new JsonObject { ["oneOf"] = new JsonArray(Ref("vector3"), new JsonObject { ["type"] = "number" }) };
        var channels = Numbers(3, 4, "[r, g, b] or [r, g, b, a], each 0 to 1.");
        channels["items"] = new JsonObject { ["type"] = "number", ["minimum"] = 0, ["maximum"] = 1 };
        _definitions["color"] = new JsonObject
        {
            ["oneOf"] = new JsonArray(
                new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$", ["description"] = "#RRGGBB or #RRGGBBAA." },
                channels),
        };
        _definitions["objectReference"] = Closed(new JsonObject { ["object"] = ObjectPath() }, "object");
        _definitions["templateReference"] = Closed(new JsonObject { ["template"] = Ref("contentPath") }, "template");
        _definitions["gameObjectReference"] = new JsonObject { ["oneOf"] = new JsonArray(Ref("objectReference"), Ref("templateReference"), Null()) };
        _definitions["transformReference"] = new JsonObject { ["oneOf"] = new JsonArray(Ref("objectReference"), Null()) };
        var componentName = new JsonObject { ["type"] = "string", ["description"] = "The component's class name; the field's type when left out." };
        _definitions["componentReference"] = new JsonObject
        {
            ["oneOf"] = new JsonArray(
                Closed(new JsonObject { ["object"] = ObjectPath(), ["component"] = componentName.DeepClone() }, "object"),
                Closed(new JsonObject { ["template"] = Ref("contentPath"), ["component"] = componentName.DeepClone() }, "template"),
                Closed(new JsonObject { ["effect"] = Ref("contentPath") }, "effect"),
                Null()),
        };
        _definitions["assetReference"] = new JsonObject
        {
            ["oneOf"] = new JsonArray(Ref("contentPath"), Closed(new JsonObject { ["asset"] = Ref("contentPath") }, "asset"), Null()),
        };
    }

    private static JsonObject ObjectPath() => new()
    {
        ["type"] = "string",
        ["description"] = "Names separated by \"/\": from a root object of the scene, or from the template's root (\".\" is the root itself).",
    };

    private static JsonObject Closed(JsonObject properties, params string[] required) => new()
    {
        ["type"] = "object",
        ["required"] = new JsonArray([.. required.Select(r => (JsonNode)r)]),
        ["properties"] = properties,
        ["additionalProperties"] = false,
    };

    private static JsonObject Numbers(int min, int max, string description) => new()
    {
        ["type"] = "array",
        ["description"] = description,
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = min,
        ["maxItems"] = max,
    };

    private static JsonObject Null() => new() { ["type"] = "null" };

    private static JsonObject Ref(string definition) => new() { ["$ref"] = $"#/$defs/{definition}" };
}
