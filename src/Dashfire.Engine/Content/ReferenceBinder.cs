/*
 * Checks the shape of a reference node and then finds its target. `TryBind` accepts null or an
 * object with exactly one of "object", "template" and "effect", and passes the path to the
 * matching method. Object paths are looked up in the file's `ReferenceScope`, templates and effect
 * sets come from the session, and `TryComponentOn` picks the component when the field wants one. A
 * false result means the fault has been reported, here or where the target failed to load, so
 * callers need not report it again.
 */
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Content;

/// <summary>
/// Resolves the references of one file: an object or its transform by path, a component on an
/// object or a template, a template itself, or a component of an effect set copied under the owner.
/// It runs once the file's whole tree is built, so a reference may point further down the file.
/// </summary>
internal sealed class ReferenceBinder
{
    private readonly ContentSession _session;
    private readonly ContentDocument _document;
    private readonly ReferenceScope _scope;

    public ReferenceBinder(ContentSession session, ContentDocument document, ReferenceScope scope)
    {
        _session = session;
        _document = document;
        _scope = scope;
    }

    /// <summary>Resolves a reference for a field of <paramref name="type"/>; <paramref name="owner"/> gets any effect copy.</summary>
    public bool TryBind(ContentNode node, Type type, ValueKind kind, GameObject owner, out object? value)
    {
        // Set first so that each failing path leaves null behind.
        value = null;
        // An explicit null is a valid reference to nothing: the result is true with a null value.
        // Whether the field may be empty is not checked here.
        if (node.IsNull)
        {
            return true;
        }

        if (!node.IsObject)
        {
            // A value that looks like an asset most likely means the field's type has no resolver,
            // so the message says that instead of listing reference forms.
            return ValueBinder.LooksLikeAsset(node)
                ? Fail(node, $"no asset resolver for type {type.Name}")
                : Fail(node, $"expected a reference ({ReferenceForms(kind)}) for {type.Name}, got {node.Describe()}");
        }

        var objectPath = node["object"];
        var template = node["template"];
        var effect = node["effect"];
        var component = node["component"];
        // Exactly one form must be present: {"component": "Door"} counts 0 and {"object": "A",
        // "template": "b.json"} counts 2, and both are refused.
        var formCount = (objectPath is null ? 0 : 1) + (template is null ? 0 : 1) + (effect is null ? 0 : 1);
        if (formCount != 1)
        {
            return Fail(node, $"expected a reference ({ReferenceForms(kind)}) for {type.Name}, got {DescribeKeys(node)}");
        }

        foreach (var property in node.Children)
        {
            // "component" is allowed just where it can choose something: on a component field,
            // beside "object" or "template". An effect reference goes by the field's type alone. A
            // "template" key on a Transform field passes this test and is refused in
            // `TryTemplateReference` with a clearer message.
            var allowed = property.Key is "object" or "template" or "effect" || (property.Key == "component" && kind == ValueKind.Component && effect is null);
            if (!allowed)
            {
                return Fail(property, $"\"{property.Key}\" does not belong in this reference ({ReferenceForms(kind)})", atKey: true);
            }
        }

        // The count above guarantees that one of the three is not null.
        var pathNode = objectPath ?? template ?? effect!;
        if (!pathNode.IsString)
        {
            return Fail(pathNode, $"expected a path, got {pathNode.Describe()}");
        }

        if (objectPath is not null)
        {
            return TryObjectReference(objectPath, type, kind, component, out value);
        }

        return template is not null
            ? TryTemplateReference(template, type, kind, component, out value)
            : TryEffectReference(effect!, type, kind, owner, out value);
    }

    /// <summary>
    /// Yields the template's root or a component on it, as the session returns it; unlike an effect
    /// reference, it does not involve the owner.
    /// </summary>
    private bool TryTemplateReference(ContentNode pathNode, Type type, ValueKind kind, ContentNode? component, out object? value)
    {
        value = null;
        if (kind == ValueKind.Transform)
        {
            return Fail(pathNode, "a template is referenced by a GameObject or component field, not a Transform");
        }

        // A template that cannot be built has reported why.
        var root = _session.Template(_document, pathNode, pathNode.Text);
        if (root is null)
        {
            return false;
        }

        if (kind == ValueKind.GameObject)
        {
            value = root;
            return true;
        }

        return TryComponentOn(root, component, type, $"template \"{pathNode.Text}\"", pathNode, out value);
    }

    /// <summary>
    /// Asks the session for a copy of the effect set for `owner`, then takes from it the component
    /// that fits the field. A null copy gives false with no report from here.
    /// </summary>
    private bool TryEffectReference(ContentNode pathNode, Type type, ValueKind kind, GameObject owner, out object? value)
    {
        value = null;
        if (kind != ValueKind.Component)
        {
            return Fail(pathNode, $"an effect set is referenced by a component field, not a {type.Name}");
        }

        var copy = _session.EffectCopy(owner, _document, pathNode, pathNode.Text);
        return copy is not null && TryComponentOn(copy, null, type, $"effect set \"{pathNode.Text}\"", pathNode, out value);
    }

    private bool TryObjectReference(ContentNode pathNode, Type type, ValueKind kind, ContentNode? component, out object? value)
    {
        value = null;
        if (!_scope.TryFind(pathNode.Text, _session.BrokenObjects, out var found, out var error))
        {
            // A null error means the path ran into an object that failed to load, whose fault is
            // already reported; a second message would only hide the cause.
            return error is null ? false : Fail(pathNode, error);
        }

        switch (kind)
        {
            case ValueKind.GameObject:
                value = found;
                return true;
            case ValueKind.Transform:
                value = found!.Transform;
                return true;
            // The remaining kind is a component, sought on the object that was found.
            default:
                return TryComponentOn(found!, component, type, $"object \"{pathNode.Text}\"", pathNode, out value);
        }
    }

    /// <summary>
    /// Finds a component of the field's type, or of the narrower type named by "component". `where`
    /// is the wording for the target in the error message.
    /// </summary>
    private bool TryComponentOn(GameObject target, ContentNode? componentName, Type fieldType, string where, ContentNode at, out object? value)
    {
        value = null;
        var wanted = fieldType;
        if (componentName is not null)
        {
            if (!componentName.IsString)
            {
                return Fail(componentName, $"expected a component type name, got {componentName.Describe()}");
            }

            if (!_session.Registry.TryFind(componentName.Text, out var named, out var error))
            {
                return Fail(componentName, error);
            }

            // The named class must be the field's type, derive from it or implement it; otherwise
            // the value found could not be stored in the field.
            if (!fieldType.IsAssignableFrom(named))
            {
                return Fail(componentName, $"component {named.Name} does not fit a field of type {fieldType.Name}");
            }

            wanted = named;
        }

        value = target.GetComponent(wanted);
        if (value is not null)
        {
            return true;
        }

        var that = wanted.IsInterface ? $"no component that is {wanted.Name}" : $"no {wanted.Name} component";
        // The error points at the component name if one was written, otherwise at the path.
        return Fail(componentName ?? at, $"{where} has {that}");
    }

    /// <summary>
    /// Lists the forms each kind accepts, for error messages. Keep it in step with the checks in
    /// `TryBind` and with the reference definitions in `SchemaGenerator`.
    /// </summary>
    private static string ReferenceForms(ValueKind kind) => kind switch
    {
        ValueKind.GameObject => "{ \"object\": \"Path/To/Object\" } or { \"template\": \"file.json\" } or null",
        ValueKind.Transform => "{ \"object\": \"Path/To/Object\" } or null",
        _ => "{ \"object\": \"Path\", \"component\"?: \"Type\" }, { \"template\": \"file.json\" }, { \"effect\": \"file.json\" } or null",
    };

    /// <summary>
    /// Names the keys found, so that a count of zero or two forms is visible in the message.
    /// </summary>
    private static string DescribeKeys(ContentNode node) => node.Children.Count == 0
        ? "an empty object"
        : $"an object with {string.Join(", ", node.Children.Select(c => $"\"{c.Key}\""))}";

    /// <summary>
    /// Returns false so that a caller can report and leave in one statement.
    /// </summary>
    private bool Fail(ContentNode node, string message, bool atKey = false)
    {
        _session.Report(_document.ErrorAt(node, message, atKey));
        return false;
    }
}
