/*
 * Turns the parsed nodes of one content document into live game objects, with faults reported to
 * the session instead of thrown. `Read` recurses from parent to child, choosing a plain object or
 * a template copy, setting its placement, attaching it, and adding components through the
 * session's registry. Each created component is queued with its node in `_pendingFields`, and
 * `BindFields` later empties that queue through the `ValueBinder`. Call `BindFields` after the
 * whole tree is read, because a reference to an object not yet built cannot be found. Most faults
 * skip just the value concerned, so one load can report several.
 */
using System.Numerics;
using System.Reflection;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.Content;

/// <summary>
/// Builds the objects of one file in two passes: first the tree with its placements and components,
/// then (<see cref="BindFields"/>) the components' designer fields, so a reference may point at an
/// object written further down.
/// </summary>
internal sealed class ObjectReader
{
    /// <summary>
    /// Keys accepted on a plain object, compared with exact case. The `placedObject` schema in
    /// `SchemaGenerator` lists the same keys, so change both together.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// A placed copy takes no tag, layer, components or children; writing one of these beside
    /// "instance" is reported as an unknown property. The `templateInstance` schema mirrors this
    /// list.
    /// </summary>
    private static readonly string[] InstanceKeys = ["instance", "name", "active", "position", "rotation", "scale"];
    /// <summary>
    /// Keys that `ReadComponent` consumes itself. `BindFields` skips them, so a designer field with
    /// one of these names cannot be set from content.
    /// </summary>
    private static readonly string[] ComponentKeys = ["type", "enabled"];

    private readonly ContentSession _session;
    private readonly ContentDocument _document;
    private readonly ValueBinder _values;
    /// <summary>
    /// Components waiting for their fields, a parent's before its children's, since `Read` handles
    /// "components" ahead of "children".
    /// </summary>
    private readonly List<(Component Component, ContentNode Node)> _pendingFields = [];

    public ObjectReader(ContentSession session, ContentDocument document, ReferenceScope scope)
    {
        _session = session;
        _document = document;
        _values = new ValueBinder(session, document, scope);
    }

    /// <summary>Builds an object (or a placed template copy) and its children under <paramref name="parent"/>.</summary>
    public GameObject? Read(ContentNode node, Transform? parent)
    {
        if (!node.IsObject)
        {
            Fail(node, $"expected an object, got {node.Describe()}");
            return null;
        }

        var gameObject = node["instance"] is { } instance ? ReadInstance(node, instance) : ReadPlain(node);
        if (parent is not null)
        {
            // The placement was already read as local values, so they must be kept as they are:
            // position [1, 0, 0] under a parent at (5, 0, 0) stays local (1, 0, 0) instead of
            // being recalculated to hold its world position.
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
        }

        // A template copy's components and children come from the template, so these two keys are
        // read for plain objects alone.
        if (node["instance"] is null)
        {
            ReadList(node["components"], "components", component => ReadComponent(gameObject, component));
            ReadList(node["children"], "children", child => Read(child, gameObject.Transform));
        }

        return gameObject;
    }

    /// <summary>Sets the designer fields of every component read so far.</summary>
    public void BindFields()
    {
        foreach (var (component, node) in _pendingFields)
        {
            var description = ComponentDescription.Of(component.GetType());
            foreach (var property in node.Children)
            {
                if (Array.IndexOf(ComponentKeys, property.Key) >= 0)
                {
                    continue;
                }

                BindField(component, description, property);
            }

            // Catches required fields whose key is absent. A key that is present went through
            // `BindField`, where the limits are handed to the converter, so an empty value is not
            // this loop's concern.
            foreach (var field in description.Fields)
            {
                if (field.Limits.NotEmpty && node[field.Name] is null)
                {
                    Fail(node, $"{component.GetType().Name} needs \"{field.Name}\"");
                }
            }
        }

        // Without this, a second call would bind the same components again and repeat their
        // errors.
        _pendingFields.Clear();
    }

    private void BindField(Component component, ComponentDescription description, ContentNode property)
    {
        var typeName = component.GetType().Name;
        var name = property.Key!;
        var field = description.Find(name);
        if (field is null)
        {
            // Two different mistakes get two messages: a field that exists but lacks the
            // attribute, and a name the type does not have, for which the designer field names are
            // offered as candidates.
            var message = description.HasField(name)
                ? $"field \"{name}\" of {typeName} is not a designer field (mark it [DesignerField] to set it from content)"
                : ValueBinder.UnknownName($"unknown field \"{name}\" on {typeName}", name, description.Fields.Select(f => f.Name));
            Fail(property, message, atKey: true);
            return;
        }

        // The component's own object goes along as the owner, which receives the copy when the
        // value is an effect reference. If conversion fails, the field keeps the value it had
        // after creation.
        if (_values.TryConvert(property, field.FieldType, component.GameObject, out var value, field.Limits))
        {
            field.Set(component, value);
        }
    }

    private GameObject ReadPlain(ContentNode node)
    {
        CheckKeys(node, ObjectKeys, "an object");
        // A missing or invalid name is reported by `ReadName`, and the placeholder lets the rest
        // of the object be read and checked in the same run.
        var gameObject = new GameObject(ReadName(node, required: true) ?? "(unnamed)");
        if (node["tag"] is { } tag)
        {
            if (tag.IsString && tag.Text.Length > 0)
            {
                gameObject.Tag = tag.Text;
            }
            else
            {
                Fail(tag, $"expected a tag name, got {tag.Describe()}");
            }
        }

        // `TryLayer` reports its own faults; on false the object keeps the layer it was created
        // with.
        if (node["layer"] is { } layer && TryLayer(layer, out var layerIndex))
        {
            gameObject.Layer = layerIndex;
        }

        ReadPlacement(node, gameObject);
        return gameObject;
    }

    /// <summary>
    /// Places a copy of a template. The result is not null even when the template fails, so the
    /// caller can attach and place it like any other object.
    /// </summary>
    private GameObject ReadInstance(ContentNode node, ContentNode instance)
    {
        CheckKeys(node, InstanceKeys, "a placed template");
        var name = ReadName(node, required: false);
        GameObject? copy = null;
        if (instance.IsString)
        {
            copy = _session.TemplateCopy(_document, instance, instance.Text);
        }
        else
        {
            Fail(instance, $"expected a template path, got {instance.Describe()}");
        }

        if (copy is null)
        {
            // A stand-in keeps paths through this object from reporting the same fault again.
            copy = new GameObject(name ?? (instance.IsString ? Path.GetFileNameWithoutExtension(instance.Text) : "(instance)"));
            // `ReferenceScope.TryFind` checks this set before stepping to a child. With a broken
            // root "Door", the path "Door/Handle" fails with a null error, and `ReferenceBinder`
            // then adds no second report.
            _session.BrokenObjects.Add(copy);
        }

        // The name is optional here; without one the copy keeps the name it came with.
        if (name is not null)
        {
            copy.Name = name;
        }

        ReadPlacement(node, copy);
        return copy;
    }

    /// <summary>
    /// Null means no usable name. `required` matters just for a missing key: a name that is empty
    /// or not a string is reported either way. A name with a slash is reported but still returned,
    /// so the object keeps the name as written.
    /// </summary>
    private string? ReadName(ContentNode node, bool required)
    {
        var name = node["name"];
        if (name is null)
        {
            if (required)
            {
                Fail(node, "an object needs a \"name\"");
            }

            return null;
        }

        if (!name.IsString || name.Text.Length == 0)
        {
            Fail(name, $"expected a name, got {name.Describe()}");
            return null;
        }

        if (name.Text.Contains('/', StringComparison.Ordinal))
        {
            Fail(name, $"name {name.Describe()} has a \"/\", which object paths use to separate names");
        }

        return name.Text;
    }

    /// <summary>
    /// Reads a layer by name or by number. On false `layer` may hold an out-of-range value, so use
    /// it only after true.
    /// </summary>
    private bool TryLayer(ContentNode node, out int layer)
    {
        layer = 0;
        if (node.IsString)
        {
            layer = _session.Layers(node.Text);
            // `Fail` returns false, so this expression both reports the fault and gives the
            // result. A name whose lookup falls outside 0 to 31 counts as unknown.
            return layer is >= 0 and <= 31 || Fail(node, $"unknown layer {node.Describe()}");
        }

        if (!node.IsNumber)
        {
            return Fail(node, $"expected a layer number from 0 to 31 or a layer name, got {node.Describe()}");
        }

        if (!_values.TryInteger(node, typeof(int), out var number))
        {
            return false;
        }

        // Unboxing needs exactly an `int`, which is why `typeof(int)` is passed above.
        layer = (int)number!;
        return layer is >= 0 and <= 31 || Fail(node, $"layer {node.Text} is out of range (0 to 31)");
    }

    /// <summary>
    /// Applies the keys that are present and leaves the rest untouched, so a template copy keeps
    /// its own rotation when only "position" is written. Each key is checked alone; one bad value
    /// does not stop the others.
    /// </summary>
    private void ReadPlacement(ContentNode node, GameObject gameObject)
    {
        var transform = gameObject.Transform;
        if (node["active"] is { } active)
        {
            if (active.IsBoolean)
            {
                gameObject.SetActive(active.Kind == ContentNodeKind.True);
            }
            else
            {
                Fail(active, $"expected true or false, got {active.Describe()}");
            }
        }

        if (node["position"] is { } position && _values.TryVector3(position, out var localPosition))
        {
            transform.LocalPosition = localPosition;
        }

        if (node["rotation"] is { } rotation && _values.TryVector3(rotation, out var euler, "Euler angles [x, y, z] in degrees"))
        {
            transform.LocalRotation = Angles.FromEuler(euler);
        }

        if (node["scale"] is { } scale)
        {
            // A single number scales evenly: 2 becomes (2, 2, 2).
            if (scale.IsNumber)
            {
                if (_values.TryFloat(scale, out var uniform))
                {
                    transform.LocalScale = new Vector3(uniform);
                }
            }
            else if (_values.TryVector3(scale, out var localScale, "a scale [x, y, z] or one number"))
            {
                transform.LocalScale = localScale;
            }
        }
    }

    private void ReadComponent(GameObject gameObject, ContentNode node)
    {
        if (!node.IsObject)
        {
            Fail(node, $"expected a component {{ \"type\": \"ClassName\", ... }}, got {node.Describe()}");
            return;
        }

        var typeNode = node["type"];
        if (typeNode is null || !typeNode.IsString)
        {
            // The error points at the "type" value when there is one, otherwise at the whole
            // component.
            Fail(typeNode ?? node, typeNode is null
                ? "a component needs a \"type\" (its class name)"
                : $"expected a component class name, got {typeNode.Describe()}");
            return;
        }

        if (!_session.Registry.TryFind(typeNode.Text, out var type, out var error))
        {
            Fail(typeNode, error);
            return;
        }

        Component component;
        // Reflection wraps an exception thrown by a constructor, so the inner message is the
        // useful one. Exceptions of other kinds are not caught here and end the load.
        try
        {
            component = gameObject.AddComponent(type);
        }
        catch (TargetInvocationException exception)
        {
            Fail(typeNode, $"{type.Name} could not be created: {exception.InnerException?.Message ?? exception.Message}");
            return;
        }

        if (node["enabled"] is { } enabled)
        {
            if (enabled.IsBoolean)
            {
                component.Enabled = enabled.Kind == ContentNodeKind.True;
            }
            else
            {
                Fail(enabled, $"expected true or false, got {enabled.Describe()}");
            }
        }

        // Reached only once the component exists. A bad "enabled" value does not prevent it, so
        // the component's fields are still bound and checked.
        _pendingFields.Add((component, node));
    }

    /// <summary>
    /// Runs `read` on each item in file order. An absent list counts as empty, while a value that
    /// is not an array is reported and skipped.
    /// </summary>
    private void ReadList(ContentNode? list, string what, Action<ContentNode> read)
    {
        if (list is null)
        {
            return;
        }

        if (!list.IsArray)
        {
            Fail(list, $"expected an array of {what}, got {list.Describe()}");
            return;
        }

        foreach (var item in list.Children)
        {
            read(item);
        }
    }

    /// <summary>
    /// Reports each unknown key and carries on, so the known keys beside it still take effect.
    /// </summary>
    private void CheckKeys(ContentNode node, string[] keys, string what)
    {
        foreach (var property in node.Children)
        {
            if (Array.IndexOf(keys, property.Key) < 0)
            {
                var message = ValueBinder.UnknownName($"unknown property \"{property.Key}\" of {what}", property.Key!, keys);
                Fail(property, message, atKey: true);
            }
        }
    }

    /// <summary>
    /// Reports at the node's place in the document. The constant false lets a caller write `return
    /// Fail(...)` or `test || Fail(...)`.
    /// </summary>
    private bool Fail(ContentNode node, string message, bool atKey = false)
    {
        _session.Report(_document.ErrorAt(node, message, atKey));
        return false;
    }
}
