/*
 * Builds a JSON Schema tree from the component registry and the designer fields of each type, and
 * turns it into text or a file. `Write` calls `GenerateText`, which calls `Generate`, and that
 * runs `Build` on a fresh instance. `Build` adds the fixed definitions of the format, then one
 * definition per component, whose fields go through `ValueSchema`, `KindSchema` and `Limited`.
 * Named schemas collect in `_definitions` and are referred to by `$ref`, so one may be mentioned
 * before it is added. A JSON node can have just one parent, so the helpers create new nodes on
 * each call.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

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
    /// <summary>
    /// Becomes `$defs` of the result. Component and value types get the prefixes "component:" and
    /// "value:", so a component called "scene" does not replace the format's own "scene" entry.
    /// </summary>
    private readonly JsonObject _definitions = [];

    private SchemaGenerator(ComponentRegistry registry, IEnumerable<IAssetResolver>? assetResolvers)
    {
        _registry = registry;
        // The resolvers decide which types count as assets, so leaving them out can change the
        // schema of such fields. Null is treated as an empty list.
        _types = new ContentTypes([.. assetResolvers ?? []]);
    }

    /// <summary>Writes the schema to <paramref name="path"/>, making its folder if need be.</summary>
    public static void Write(string path, ComponentRegistry registry, IEnumerable<IAssetResolver>? assetResolvers = null)
    {
        // Made absolute first so that a bare file name also yields a folder. The result is null
        // for a root directory.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        // The text is complete before the file is opened, so an exception while generating leaves
        // an existing file as it was.
        File.WriteAllText(path, GenerateText(registry, assetResolvers));
    }

    /// <summary>The schema as the text <see cref="Write"/> puts in the file.</summary>
    public static string GenerateText(ComponentRegistry registry, IEnumerable<IAssetResolver>? assetResolvers = null) =>
        Generate(registry, assetResolvers).ToJsonString(WriteOptions) + "\n";

    /// <summary>
    /// Uses a new generator for each call, because `Build` hands its `_definitions` over to the
    /// returned tree and a second parent would throw.
    /// </summary>
    public static JsonObject Generate(ComponentRegistry registry, IEnumerable<IAssetResolver>? assetResolvers = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return new SchemaGenerator(registry, assetResolvers).Build();
    }

    private JsonObject Build()
    {
        AddFormatDefinitions();
        // Sorted by ordinal name so that the output does not depend on the registry's order or the
        // machine's culture.
        var components = _registry.Types.OrderBy(_registry.NameOf, StringComparer.Ordinal).ToList();
        var alternatives = new JsonArray();
        foreach (var type in components)
        {
            var name = _registry.NameOf(type);
            _definitions[$"component:{name}"] = ComponentSchema(type, name);
            alternatives.Add(Ref($"component:{name}"));
        }

        // Checks shared by all components. The list of names stands beside `oneOf`, so an unknown
        // type name also fails here directly, not just by matching no alternative.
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
        // JSON Schema does not allow an empty `oneOf`. With no components registered, any string
        // is therefore accepted as the type.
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

    /// <summary>
    /// One alternative of "component". The `const` on "type" keeps the alternatives apart, so at
    /// most one can match, and `additionalProperties` flags a key that is no designer field.
    /// </summary>
    private JsonObject ComponentSchema(Type type, string name)
    {
        var properties = new JsonObject
        {
            ["type"] = new JsonObject { ["const"] = name },
            ["enabled"] = new JsonObject { ["type"] = "boolean", ["description"] = "Whether the component starts enabled (default true)." },
        };
        foreach (var field in ComponentDescription.Of(type).Fields)
        {
            // The described type name is what the editor can show for the field.
            properties[field.Name] = Described(ValueSchema(field.FieldType, field.Limits), field.FieldType);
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

    /// <summary>
    /// Schema of a value, with the limits added when some are declared. It recurses through
    /// `KindSchema` for arrays and nullables, passing the limits inward: an `int[]` with Min 1 and
    /// NotEmpty gives items with minimum 1 and, on the array itself, `minItems` 1.
    /// </summary>
    private JsonNode ValueSchema(Type type, DesignerFieldAttribute? limits = null)
    {
        var schema = KindSchema(type, limits);
        return limits is { HasLimits: true } ? Limited(schema, type, limits) : schema;
    }

    /// <summary>
    /// Maps each kind to a schema. Fixed formats become a `$ref` to an entry of
    /// `AddFormatDefinitions`, so the names used here must exist there.
    /// </summary>
    private JsonNode KindSchema(Type type, DesignerFieldAttribute? limits)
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
                // Enum values are offered by name; a number does not match.
                return new JsonObject { ["enum"] = new JsonArray([.. Enum.GetNames(type).Select(n => (JsonNode)n)]) };
            case ValueKind.Vector2:
                return Ref("vector2");
            case ValueKind.Vector3:
                return Ref("vector3");
            case ValueKind.Vector4:
                return Ref("vector4");
            // A rotation is written as three angles, not as the four quaternion components.
            case ValueKind.Quaternion:
                return Ref("euler");
            case ValueKind.Color:
                return Ref("color");
            case ValueKind.Array or ValueKind.List:
                // The limits hold for each item; NotEmpty also asks for at least one.
                return new JsonObject { ["type"] = "array", ["items"] = ValueSchema(ContentTypes.InnerType(type), limits) };
            case ValueKind.Nullable:
                // The limits go to the inner type. `Limited` has no case for a nullable, so
                // nothing is added around the `anyOf`.
                return new JsonObject { ["anyOf"] = new JsonArray(ValueSchema(ContentTypes.InnerType(type), limits), Null()) };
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
                // An empty schema matches everything, so its negation rejects whatever value is
                // written.
                return new JsonObject { ["description"] = "This type cannot be set from content.", ["not"] = new JsonObject() };
        }
    }

    // Adds the field's declared limits to the schema of its kind.
    private JsonNode Limited(JsonNode schema, Type type, DesignerFieldAttribute limits)
    {
        if (schema is not JsonObject obj)
        {
            return schema;
        }

        var kind = _types.KindOf(type);
        switch (kind)
        {
            case ValueKind.Integer or ValueKind.Float or ValueKind.Double:
                // Replaces the range set by `IntegerSchema` just on the side that is declared: a
                // byte with Min 1 goes from 0..255 to 1..255.
                SetRange(obj, limits);
                break;
            // Here `obj` is a `$ref`, and in this draft the added `items` applies together with
            // the referenced definition. The number of parts thus still comes from "vector3" and
            // the range from here. Without a range the case does not match and the `$ref` stays
            // bare.
            case ValueKind.Vector2 or ValueKind.Vector3 or ValueKind.Vector4 when !double.IsNaN(limits.Min) || !double.IsNaN(limits.Max):
                var parts = new JsonObject { ["type"] = "number" };
                SetRange(parts, limits);
                obj["items"] = parts;
                break;
            case ValueKind.String:
                if (limits.NotEmpty)
                {
                    obj["minLength"] = 1;
                }

                // Sprites form a known set, so they are listed for completion. The empty string,
                // meaning none, is offered first unless the field must be filled.
                if (limits.Asset == AssetKind.Sprite)
                {
                    var names = Sprites.All.Select(n => (JsonNode)n).ToList();
                    if (!limits.NotEmpty)
                    {
                        names.Insert(0, string.Empty);
                    }

                    obj["enum"] = new JsonArray([.. names]);
                }
                else if (limits.Asset != AssetKind.None)
                {
                    obj["description"] = AssetDescription(limits.Asset);
                }

                // Runs after the asset branch, so this description wins if both are declared.
                if (limits.MethodOn is { } target)
                {
                    obj["description"] = $"The name of a public method without parameters of the component in \"{target}\".";
                }

                break;
            // The item limits are already inside `items`; just the length is added here.
            case ValueKind.Array or ValueKind.List when limits.NotEmpty:
                obj["minItems"] = 1;
                break;
            // The referenced definition allows null, so the ban is placed beside the `$ref`, where
            // both must hold.
            case ValueKind.GameObject or ValueKind.Transform or ValueKind.Component or ValueKind.Asset when limits.NotEmpty:
                obj["not"] = Null();
                break;
            default:
                break;
        }

        return obj;
    }

    /// <summary>
    /// NaN marks a bound that was not declared. It is unequal even to itself, hence `IsNaN` instead
    /// of a comparison.
    /// </summary>
    private static void SetRange(JsonObject schema, DesignerFieldAttribute limits)
    {
        if (!double.IsNaN(limits.Min))
        {
            schema["minimum"] = limits.Min;
        }

        if (!double.IsNaN(limits.Max))
        {
            schema["maximum"] = limits.Max;
        }
    }

    /// <summary>
    /// The last arm covers the kinds not listed. `Limited` handles Sprite and None itself and does
    /// not call this for them.
    /// </summary>
    private static string AssetDescription(AssetKind kind) => kind switch
    {
        AssetKind.Texture => "An image in the content folder (.png, .jpg, .jpeg, .bmp, .tga, .qoi); empty for none.",
        AssetKind.Font => "A font in the content folder (.ttf, .otf); empty for none.",
        AssetKind.Sound => "A sound (\"sounds/coin\"); empty for none.",
        AssetKind.Template => "A template file in the content folder; empty for none.",
        AssetKind.EffectSet => "An effect set file in the content folder; empty for none.",
        _ => "A built-in sprite.",
    };

    /// <summary>
    /// Reads the type's own `MinValue` and `MaxValue` constants, so a byte gets 0 to 255 and a
    /// short -32768 to 32767. A `long` is left without a range.
    /// </summary>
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

    /// <summary>
    /// Defines a type made of named members once and returns a `$ref` to it on each use. For a type
    /// holding a list of itself, the inner call finds the key already present and returns the
    /// `$ref`, which ends the recursion.
    /// </summary>
    private JsonObject PlainSchema(Type type)
    {
        // The namespace is part of the key, so two types of the same name do not share a
        // definition.
        var key = $"value:{type.Namespace}.{TypeNames.Of(type)}";
        if (!_definitions.ContainsKey(key))
        {
            // Claimed before filling in, so a type that contains itself refers back to this entry.
            var schema = new JsonObject { ["type"] = "object", ["description"] = type.FullName };
            _definitions[key] = schema;
            // From here on the object already stored in `_definitions` is filled in place;
            // replacing it with a new one would leave the stored entry incomplete.
            var shape = _types.ShapeOf(type);
            var properties = new JsonObject();
            var required = new JsonArray();
            foreach (var member in shape.Members)
            {
                properties[member.Name] = Described(ValueSchema(member.Type, member.Limits), member.Type);
                if (member.IsRequired)
                {
                    required.Add(member.Name);
                }
            }

            schema["properties"] = properties;
            // Left out when no member is required, which means the same as an empty list.
            if (required.Count > 0)
            {
                schema["required"] = required;
            }

            schema["additionalProperties"] = false;
        }

        return Ref(key);
    }

    /// <summary>
    /// Adds the type's name as a description unless the schema has a more specific one, such as the
    /// text for an asset. Use the returned node, since a bare `$ref` is replaced by a new object.
    /// </summary>
    private static JsonNode Described(JsonNode schema, Type type)
    {
        // Matches a lone `$ref`. One that `Limited` has extended has more than one key and gets
        // its description in the branch below. The value is cloned because it already belongs to
        // `single`.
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

    /// <summary>
    /// Adds the definitions that do not depend on the registered types. They describe by hand what
    /// `ObjectReader` and `ReferenceBinder` accept, so a key or form changed there must be changed
    /// here too, or the editor and the loader will disagree.
    /// </summary>
    private void AddFormatDefinitions()
    {
        // The pattern refuses an empty path, a leading slash, a backslash or colon anywhere, and
        // ".." as a whole segment. So "meshes/door.json" and "a..b/c" match, while "/door.json"
        // and "a/../b" do not.
        var path = new JsonObject
        {
            ["type"] = "string",
            ["description"] = "A path relative to the content folder, with forward slashes.",
            ["pattern"] = "^(?![/\\\\])(?!.*(^|/)\\.\\.(/|$))[^\\\\:]+$",
        };
        _definitions["contentPath"] = path;
        // "$schema" has to be listed because a closed object rejects unlisted keys, including the
        // line that points the editor here. The three file kinds require different keys and forbid
        // each other's, so a file matches at most one.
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
        // The two alternatives exclude each other: a template instance needs "instance", which a
        // placed object does not allow.
        _definitions["object"] = new JsonObject { ["oneOf"] = new JsonArray(Ref("placedObject"), Ref("templateInstance")) };
        // Same keys as `ObjectKeys` in `ObjectReader`. The name pattern wants at least one
        // character and no slash, matching the checks in `ReadName`.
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
        // Same keys as `InstanceKeys` in `ObjectReader`; the name is optional because the copy
        // already has one.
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
        // The number range is the one `TryLayer` checks. Names are not listed, so a misspelt layer
        // passes here and is reported when the file is read.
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
        // Replaces the unbounded number schema from `Numbers`, so each of the three or four
        // channels must lie within 0 to 1.
        channels["items"] = new JsonObject { ["type"] = "number", ["minimum"] = 0, ["maximum"] = 1 };
        // The text form takes six or eight hex digits: "#FF8800" and "#FF880080" match, the short
        // "#F80" does not.
        _definitions["color"] = new JsonObject
        {
            ["oneOf"] = new JsonArray(
                new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$", ["description"] = "#RRGGBB or #RRGGBBAA." },
                channels),
        };
        _definitions["objectReference"] = Closed(new JsonObject { ["object"] = ObjectPath() }, "object");
        _definitions["templateReference"] = Closed(new JsonObject { ["template"] = Ref("contentPath") }, "template");
        _definitions["gameObjectReference"] = new JsonObject { ["oneOf"] = new JsonArray(Ref("objectReference"), Ref("templateReference"), Null()) };
        // Has no template form, since `TryTemplateReference` refuses one for a Transform.
        _definitions["transformReference"] = new JsonObject { ["oneOf"] = new JsonArray(Ref("objectReference"), Null()) };
        // Serves as a pattern to clone: it is needed in two places, and a node cannot be put under
        // two parents.
        var componentName = new JsonObject { ["type"] = "string", ["description"] = "The component's class name; the field's type when left out." };
        // Mirrors the rule in `TryBind` that "component" may accompany "object" or "template" but
        // not "effect".
        _definitions["componentReference"] = new JsonObject
        {
            ["oneOf"] = new JsonArray(
                Closed(new JsonObject { ["object"] = ObjectPath(), ["component"] = componentName.DeepClone() }, "object"),
                Closed(new JsonObject { ["template"] = Ref("contentPath"), ["component"] = componentName.DeepClone() }, "template"),
                Closed(new JsonObject { ["effect"] = Ref("contentPath") }, "effect"),
                Null()),
        };
        // An asset is a plain path, the same path wrapped in an object under "asset", or null. The
        // three have different JSON types, so no value matches two of them.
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

    /// <summary>
    /// An object schema that rejects unlisted keys. It takes `properties` as its child, so pass a
    /// newly built object that is not in use elsewhere.
    /// </summary>
    private static JsonObject Closed(JsonObject properties, params string[] required) => new()
    {
        ["type"] = "object",
        ["required"] = new JsonArray([.. required.Select(r => (JsonNode)r)]),
        ["properties"] = properties,
        ["additionalProperties"] = false,
    };

    /// <summary>
    /// An array of `min` to `max` numbers; equal bounds fix the length, as with 3 and 3 for a
    /// vector3.
    /// </summary>
    private static JsonObject Numbers(int min, int max, string description) => new()
    {
        ["type"] = "array",
        ["description"] = description,
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = min,
        ["maxItems"] = max,
    };

    private static JsonObject Null() => new() { ["type"] = "null" };

    /// <summary>
    /// Does not check that the definition exists, so a name passed here must match a key added to
    /// `_definitions` before `Build` returns.
    /// </summary>
    private static JsonObject Ref(string definition) => new() { ["$ref"] = $"#/$defs/{definition}" };
}
