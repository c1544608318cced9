/*
 * Picks a conversion from the ValueKind the session gives for the declared type, and recurses
 * through TryConvert for nullables, collection items and the members of plain objects. Scalars,
 * vectors, colours and asset paths are read here; object references go to ReferenceBinder, and
 * declared limits go to DesignerLimits once the conversion has succeeded. Failures found here pass
 * through Fail, which reports them and returns false, and the outer calls hand that false up
 * without a second report. Arrays and objects carry on after a bad part, so one pass can report
 * several mistakes. The out value means something only when the result is true.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Content;

/// <summary>
/// Turns the nodes of one file into values of the types fields declare, references included, and
/// reports every value that does not fit. A failed value leaves its field as it was.
/// </summary>
internal sealed class ValueBinder
{
    private readonly ContentSession _session;
    private readonly ContentDocument _document;
    private readonly ReferenceBinder _references;
    private readonly DesignerLimits _limits;

    public ValueBinder(ContentSession session, ContentDocument document, ReferenceScope scope)
    {
        _session = session;
        _document = document;
        _references = new ReferenceBinder(session, document, scope);
        _limits = new DesignerLimits(session, document);
    }

    private ContentTypes Types => _session.Types;

    /// <summary>
    /// Converts a node to <paramref name="type"/> and checks it against the <paramref name="limits"/>
    /// declared on its field; <paramref name="owner"/> is the object whose field it sets.
    /// </summary>
    public bool TryConvert(ContentNode node, Type type, GameObject owner, out object? value, DesignerFieldAttribute? limits = null) =>
        TryConvertValue(node, type, owner, out value) && (limits is null || !limits.HasLimits || _limits.Check(node, value, limits));

    /// <summary>
    /// Converts without looking at limits, which TryConvert applies to the finished value, so a
    /// limit on a list field sees the whole list and not its items. On failure the out value may
    /// still be non-null, such as 0 or a partly filled array, so test the result first.
    /// </summary>
    private bool TryConvertValue(ContentNode node, Type type, GameObject owner, out object? value)
    {
        value = null;
        var kind = Types.KindOf(type);
        switch (kind)
        {
            case ValueKind.Integer:
                return TryInteger(node, type, out value);
            case ValueKind.Float:
                {
                    var ok = TryFloat(node, out var number);
                    value = number;
                    return ok;
                }

            case ValueKind.Double:
                {
                    var ok = TryDouble(node, out var number);
                    value = number;
                    return ok;
                }

            case ValueKind.Boolean:
                if (!node.IsBoolean)
                {
                    return Fail(node, $"expected true or false, got {node.Describe()}");
                }

                value = node.Kind == ContentNodeKind.True;
                return true;
            case ValueKind.String:
                if (!node.IsString)
                {
                    return Fail(node, $"expected a string, got {node.Describe()}");
                }

                value = node.Text;
                return true;
            case ValueKind.Enum:
                return TryEnum(node, type, out value);
            case ValueKind.Vector2:
                return TryVector(node, 2, out value);
            case ValueKind.Vector3:
                return TryVector(node, 3, out value);
            case ValueKind.Vector4:
                return TryVector(node, 4, out value);
            case ValueKind.Quaternion:
                {
                    // Content gives degrees per axis and the field receives the quaternion made
                    // from them, so a four-number array is refused here.
                    var ok = TryVector3(node, out var euler, "Euler angles [x, y, z] in degrees");
                    value = ok ? Angles.FromEuler(euler) : null;
                    return ok;
                }

            case ValueKind.Color:
                {
                    var ok = TryColor(node, out var color);
                    value = color;
                    return ok;
                }

            case ValueKind.Array or ValueKind.List:
                return TryCollection(node, type, kind, owner, out value);
            case ValueKind.Nullable:
                // A null node succeeds with the null assigned at the top. Anything else converts
                // as the inner type, and a boxed int can be stored in an int? field as it is.
                return node.IsNull || TryConvert(node, ContentTypes.InnerType(type), owner, out value);
            case ValueKind.GameObject or ValueKind.Transform or ValueKind.Component:
                return _references.TryBind(node, type, kind, owner, out value);
            case ValueKind.Asset:
                return TryAsset(node, type, out value);
            case ValueKind.Plain:
                return TryPlain(node, type, owner, out value);
            default:
                // Both arms fail; the test only picks the message, so a string or an object with
                // an "asset" key hears about the missing resolver.
                return LooksLikeAsset(node)
                    ? Fail(node, $"no asset resolver for type {type.Name}")
                    : Fail(node, $"a value of type {TypeNames.Of(type)} cannot be set from content");
        }
    }

    public bool TryFloat(ContentNode node, out float value)
    {
        value = 0f;
        if (!TryDouble(node, out var number))
        {
            return false;
        }

        // Narrowing a double that is too large gives infinity and no exception, so the check has
        // to follow the cast: 1e39 is a finite double but fails here.
        value = (float)number;
        return float.IsFinite(value) || Fail(node, $"{node.Text} is too large for a float");
    }

    public bool TryDouble(ContentNode node, out double value)
    {
        value = 0d;
        if (!node.IsNumber)
        {
            return Fail(node, $"expected a number, got {node.Describe()}");
        }

        // Number text is always read with the invariant culture, so the machine's locale cannot
        // change what "1.5" means. Parsing 1e400 yields infinity, which the next line turns into
        // an error.
        value = double.Parse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return double.IsFinite(value) || Fail(node, $"{node.Text} is too large for a number");
    }

    public bool TryInteger(ContentNode node, Type type, out object? value)
    {
        value = null;
        if (!node.IsNumber)
        {
            return Fail(node, $"expected an integer, got {node.Describe()}");
        }

        // Only digits and a leading sign are accepted, so 1.0 and 1e3 are refused even though
        // their values are whole.
        if (!long.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            // The text is known to be a number, so a point or exponent means it is not written as
            // an integer; without either, it has too many digits for a long.
            return node.Text.AsSpan().IndexOfAny('.', 'e', 'E') >= 0
                ? Fail(node, $"expected an integer, got {node.Text}")
                : Fail(node, $"{node.Text} is out of range for {type.Name}");
        }

        // The bounds widen to long so that one comparison serves the different sizes: 300 for a
        // byte is checked against 0 to 255 and fails.
        var (min, max) = Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        if (number < min || number > max)
        {
            return Fail(node, $"{node.Text} is out of range for {type.Name} ({min} to {max})");
        }

        // The box must hold the exact declared type, because reflection and array stores will not
        // put a boxed long into an int.
        value = Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
        return true;
    }

    public bool TryVector3(ContentNode node, out Vector3 value, string what = "[x, y, z]")
    {
        value = default;
        if (!TryNumbers(node, 3, 3, what, out var numbers))
        {
            return false;
        }

        value = new Vector3(numbers[0], numbers[1], numbers[2]);
        return true;
    }

    private bool TryVector(ContentNode node, int size, out object? value)
    {
        value = null;
        var what = size switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };
        if (!TryNumbers(node, size, size, what, out var n))
        {
            return false;
        }

        value = size switch
        {
            2 => new Vector2(n[0], n[1]),
            3 => new Vector3(n[0], n[1], n[2]),
            _ => (object)new Vector4(n[0], n[1], n[2], n[3]),
        };
        return true;
    }

    /// <summary>
    /// Reads an array of min to max floats. With the wrong shape, numbers comes back empty, so
    /// callers must check the result before indexing.
    /// </summary>
    private bool TryNumbers(ContentNode node, int min, int max, string what, out float[] numbers)
    {
        numbers = [];
        if (!node.IsArray || node.Children.Count < min || node.Children.Count > max)
        {
            var count = node.IsArray ? $"an array of {node.Children.Count}" : node.Describe();
            return Fail(node, $"expected {what}, got {count}");
        }

        numbers = new float[node.Children.Count];
        var ok = true;
        for (var i = 0; i < numbers.Length; i++)
        {
            // The &= does not short-circuit, so ["a", 2, "b"] reports both bad elements.
            ok &= TryFloat(node.Children[i], out numbers[i]);
        }

        return ok;
    }

    private bool TryEnum(ContentNode node, Type type, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        // Names must match exactly, case included. The check comes before Enum.Parse because that
        // would also accept numeric text such as "3" and comma-separated lists.
        if (node.IsString && Array.IndexOf(names, node.Text) >= 0)
        {
            value = Enum.Parse(type, node.Text, ignoreCase: false);
            return true;
        }

        var got = node.IsString ? $"unknown {type.Name} {node.Describe()}" : $"expected a {type.Name} name, got {node.Describe()}";
        return Fail(node, $"{got}; expected one of: {string.Join(", ", names)}");
    }

    private bool TryColor(ContentNode node, out Color color)
    {
        color = default;
        if (node.IsString)
        {
            return Color.TryParseHex(node.Text, out color)
                || Fail(node, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {node.Describe()}");
        }

        if (!TryNumbers(node, 3, 4, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] or [r, g, b, a] from 0 to 1", out var n))
        {
            return false;
        }

        var ok = true;
        // Runs over every channel so that each one out of range gets its own error: [2, 0, -1]
        // reports the first and the third.
        for (var i = 0; i < n.Length; i++)
        {
            if (n[i] is < 0f or > 1f)
            {
                ok = Fail(node.Children[i], $"colour channels go from 0 to 1, got {node.Children[i].Text}");
            }
        }

        // Three numbers give an opaque colour, with alpha 1.
        color = new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        return ok;
    }

    private bool TryCollection(ContentNode node, Type type, ValueKind kind, GameObject owner, out object? value)
    {
        value = null;
        if (!node.IsArray)
        {
            return Fail(node, $"expected an array, got {node.Describe()}");
        }

        var itemType = ContentTypes.InnerType(type);
        var items = node.Children;
        // The array is created at full length and filled by index, while for the list the count is
        // only a capacity and items must be added.
        IList result = kind == ValueKind.Array
            ? Array.CreateInstance(itemType, items.Count)
            : (IList)Activator.CreateInstance(type, items.Count)!;
        var ok = true;
        for (var i = 0; i < items.Count; i++)
        {
            var itemOk = TryConvert(items[i], itemType, owner, out var item);
            ok &= itemOk;
            if (kind == ValueKind.Array)
            {
                // A failed item leaves the element at its type's default.
                if (itemOk)
                {
                    result[i] = item;
                }
            }
            else
            {
                // Adds a default in place of a failed item, so later items keep the index they
                // have in the content.
                result.Add(itemOk ? item : Default(itemType));
            }
        }

        value = result;
        return ok;
    }

    private bool TryAsset(ContentNode node, Type type, out object? value)
    {
        value = null;
        if (node.IsNull)
        {
            return true;
        }

        var pathNode = node;
        // The object form must hold "asset" and nothing else; a second key beside it is an error.
        if (node.IsObject)
        {
            pathNode = node["asset"];
            if (pathNode is null || node.Children.Count != 1)
            {
                return Fail(node, $"expected an asset path (a string or {{ \"asset\": \"path\" }}) for {type.Name}, got {node.Describe()}");
            }
        }

        if (!pathNode.IsString)
        {
            return Fail(pathNode, $"expected an asset path for {type.Name}, got {pathNode.Describe()}");
        }

        // Resolvers receive the normalized path, never the text as written.
        if (!ContentPath.TryNormalize(pathNode.Text, out var path, out var pathError))
        {
            return Fail(pathNode, pathError);
        }

        // Relies on the session having a resolver for each type whose kind it gives as Asset.
        var resolver = Types.ResolverFor(type)!;
        if (!resolver.TryResolve(path, type, out value, out var error))
        {
            return Fail(pathNode, error);
        }

        return true;
    }

    /// <summary>
    /// Works in stages: convert each property, check what is missing or depends on another member,
    /// then construct and set. Nothing is constructed unless every stage passed.
    /// </summary>
    private bool TryPlain(ContentNode node, Type type, GameObject owner, out object? value)
    {
        value = null;
        // Comes before the object check so that an asset path gets the resolver message. It also
        // means an object with an "asset" key is never read as a plain value.
        if (LooksLikeAsset(node))
        {
            return Fail(node, $"no asset resolver for type {type.Name}");
        }

        if (!node.IsObject)
        {
            return Fail(node, $"expected an object for {type.Name}, got {node.Describe()}");
        }

        var shape = Types.ShapeOf(type);
        if (shape.Problem is not null)
        {
            return Fail(node, shape.Problem);
        }

        var arguments = new object?[shape.ParameterCount];
        if (shape.Constructor is not null)
        {
            foreach (var parameter in shape.Constructor.GetParameters())
            {
                // Starts from the declared defaults: for a record P(int X, int Y = 5), {"X": 1}
                // ends as 1 and 5. A parameter without a default gets a filler the constructor
                // never sees, since its member counts as required and its absence fails below.
                arguments[parameter.Position] = parameter.HasDefaultValue ? parameter.DefaultValue : Default(parameter.ParameterType);
            }
        }

        // Held back until the instance exists, and applied in content order.
        var setters = new List<(ValueMember Member, object? Value)>();
        // Holds only members that converted, for the method check that needs two of them together.
        var bound = new Dictionary<string, (ContentNode Node, object? Value)>(StringComparer.Ordinal);
        var ok = true;
        foreach (var property in node.Children)
        {
            // The lookup is case-sensitive, so "speed" does not find Speed and ends in the error
            // with a suggestion.
            var member = shape.Find(property.Key!);
            if (member is null)
            {
                ok = Fail(property, UnknownName($"unknown member \"{property.Key}\" of {type.Name}", property.Key!, shape.Members.Select(m => m.Name)), atKey: true);
                continue;
            }

            if (!TryConvert(property, member.Type, owner, out var memberValue, member.Limits))
            {
                ok = false;
                continue;
            }

            bound[member.Name] = (property, memberValue);

            // A member passed to the constructor is not set again afterwards; it may be a get-only
            // property with no setter to call.
            if (member.Parameter is { } parameter)
            {
                arguments[parameter.Position] = memberValue;
            }
            else
            {
                setters.Add((member, memberValue));
            }
        }

        // Needs a second pass because a member may name a method on another member that comes
        // later in the content.
        foreach (var member in shape.Members)
        {
            // Creating objects by reflection does not enforce required members, so it is done
            // here. The test looks for the key and not the converted value, so a member that was
            // given but failed to convert is not also reported as missing.
            if ((member.IsRequired || member.Limits is { NotEmpty: true }) && node[member.Name] is null)
            {
                ok = Fail(node, $"{type.Name} needs \"{member.Name}\"");
            }

            // Runs only when the method name and its target both converted; if either is absent,
            // the check is skipped.
            if (member.Limits?.MethodOn is { } targetName && bound.TryGetValue(member.Name, out var method)
                && bound.TryGetValue(targetName, out var target) && method.Value is string methodName)
            {
                ok &= _limits.CheckMethod(method.Node, target.Value, methodName);
            }
        }

        if (!ok)
        {
            return false;
        }

        // The instance stays boxed as object, so for a struct the setters below change this same
        // box and not a copy.
        var instance = shape.Constructor is null ? Activator.CreateInstance(type)! : shape.Constructor.Invoke(arguments);
        foreach (var (member, memberValue) in setters)
        {
            member.Set(instance, memberValue);
        }

        value = instance;
        return true;
    }

    public static bool LooksLikeAsset(ContentNode node) => node.IsString || (node.IsObject && node["asset"] is not null);

    /// <summary>
    /// Gives null for reference types and nullables, and the zeroed value for other value types.
    /// </summary>
    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    /// <summary>
    /// Appends a suggestion only when NameSuggestion finds a close enough name among the known
    /// ones.
    /// </summary>
    public static string UnknownName(string message, string name, IEnumerable<string> known)
    {
        var closest = NameSuggestion.Closest(name, known);
        return closest is null ? message : $"{message} (did you mean \"{closest}\"?)";
    }

    /// <summary>
    /// Always returns false, so a caller can report and fail in one expression. Call it once, where
    /// the problem is found; callers further out only pass the false on.
    /// </summary>
    private bool Fail(ContentNode node, string message, bool atKey = false)
    {
        _session.Report(_document.ErrorAt(node, message, atKey));
        return false;
    }
}
