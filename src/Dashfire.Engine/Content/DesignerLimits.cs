/*
 * Tests converted values one at a time and turns each breach into an error on the session,
 * returning false to the caller. Check takes lists and arrays apart and hands single values to
 * CheckOne, which chooses a range, vector or asset test by runtime type; CheckMethod is a separate
 * entry for method names. Values and JSON nodes are walked in parallel, so a value must come from
 * the node passed with it. Item and vector loops run on after a fault, so one pass reports them
 * all.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Engine.Content;

/// <summary>
/// Checks a bound value against the limits declared on its field (<see cref="DesignerFieldAttribute"/>):
/// ranges, non-empty values, asset paths and method bindings. Each fault is reported at the node
/// that holds the value, so it names the file, line, column and JSON path.
/// </summary>
internal sealed class DesignerLimits
{
    /// <summary>
    /// Entries stay lower case with their dot: they are matched exactly against a lower-cased
    /// extension, and also printed in the fault message.
    /// </summary>
    private static readonly string[] TextureExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga", ".qoi"];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];

    private readonly ContentSession _session;
    /// <summary>
    /// Must be the document the checked nodes belong to, since it places every error.
    /// </summary>
    private readonly ContentDocument _document;

    public DesignerLimits(ContentSession session, ContentDocument document)
    {
        _session = session;
        _document = document;
    }

    /// <summary>Whether <paramref name="value"/>, converted from <paramref name="node"/>, keeps to <paramref name="limits"/>.</summary>
    public bool Check(ContentNode node, object? value, DesignerFieldAttribute limits)
    {
        // NotEmpty applies twice: to the collection here and to each item in CheckOne. With it
        // set, [] fails as a whole, and ["a", ""] fails at its second item.
        if (value is IList list && IsCollection(value.GetType()))
        {
            if (limits.NotEmpty && list.Count == 0)
            {
                return Fail(node, "expected at least one item, got an empty array");
            }

            var ok = true;
            for (var i = 0; i < list.Count && i < node.Children.Count; i++)
            {
                // The non-short-circuit &= still calls CheckOne after a failure; && would hide
                // later faults.
                ok &= CheckOne(node.Children[i], list[i], limits);
            }

            return ok;
        }

        return CheckOne(node, value, limits);
    }

    /// <summary>A string member naming a method of the component another member holds (a click binding).</summary>
    public bool CheckMethod(ContentNode node, object? target, string method)
    {
        if (target is not Component component)
        {
            // A missing target is the target member's own fault.
            return true;
        }

        var type = component.GetType();
        // Inherited methods count, the name is case-sensitive, and a method whose parameters are
        // all optional is not matched.
        var found = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (found is not null && found.ReturnType == typeof(void))
        {
            return true;
        }

        // Holds to the lookup's rule (void, no parameters), so the suggestions are methods that
        // can be bound.
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsSpecialName && m.DeclaringType != typeof(object))
            .Select(m => m.Name)
            .Distinct(StringComparer.Ordinal);
        var message = $"{type.Name} on \"{component.GameObject.Name}\" has no public method {method}() without parameters to call";
        return Fail(node, ValueBinder.UnknownName(message, method, candidates));
    }

    private static bool IsCollection(Type type) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    private bool CheckOne(ContentNode node, object? value, DesignerFieldAttribute limits)
    {
        switch (value)
        {
            case null:
                return !limits.NotEmpty || Fail(node, $"expected a value here, got {node.Describe()}");
            // Must precede the general string case: without NotEmpty, an empty string means no
            // asset is named and skips the asset check.
            case string text when text.Length == 0:
                return !limits.NotEmpty || Fail(node, "expected a non-empty string, got \"\"");
            case string text:
                return limits.Asset == AssetKind.None || CheckAsset(node, text, limits.Asset);
            case float or double or int or long or short or sbyte or byte or ushort or uint:
                return CheckRange(node, Convert.ToDouble(value, CultureInfo.InvariantCulture), value is not (float or double), limits);
            case Vector2 v:
                return CheckParts(node, limits, v.X, v.Y);
            case Vector3 v:
                return CheckParts(node, limits, v.X, v.Y, v.Z);
            case Vector4 v:
                return CheckParts(node, limits, v.X, v.Y, v.Z, v.W);
            // Booleans, enums, quaternions, colours and object references carry no limits beyond
            // the null test.
            default:
                return true;
        }
    }

    /// <summary>
    /// Every part is held to the same range and blamed on its own node: with a maximum of 1, [0.5,
    /// 2] fails at the 2.
    /// </summary>
    private bool CheckParts(ContentNode node, DesignerFieldAttribute limits, params float[] parts)
    {
        var ok = true;
        for (var i = 0; i < parts.Length && i < node.Children.Count; i++)
        {
            ok &= CheckRange(node.Children[i], parts[i], integer: false, limits);
        }

        return ok;
    }

    private bool CheckRange(ContentNode node, double number, bool integer, DesignerFieldAttribute limits)
    {
        var min = limits.Min;
        var max = limits.Max;
        // NaN marks an open side, and both ends are inclusive. With minimum 0 and maximum NaN, 0
        // passes and -1 fails.
        if ((double.IsNaN(min) || number >= min) && (double.IsNaN(max) || number <= max))
        {
            return true;
        }

        var what = integer ? "an integer" : "a number";
        // Both limits being NaN has already returned true, so the last arm means only a maximum is
        // set.
        var range = (double.IsNaN(min), double.IsNaN(max)) switch
        {
            (false, false) => $"from {Format(min)} to {Format(max)}",
            (false, true) => $"of at least {Format(min)}",
            _ => $"of at most {Format(max)}",
        };
        return Fail(node, $"expected {what} {range}, got {node.Text}");
    }

    private bool CheckAsset(ContentNode node, string text, AssetKind kind)
    {
        switch (kind)
        {
            case AssetKind.Sprite:
                return Sprites.IsKnown(text)
                    || Fail(node, ValueBinder.UnknownName($"unknown sprite \"{text}\"; the sprites are {string.Join(", ", Sprites.All)}", text, Sprites.All));
            // Builds the template on first use and records it among the session's named templates,
            // so this check has lasting effects.
            case AssetKind.Template or AssetKind.EffectSet:
                // A template that cannot be found or built reports why itself.
                return _session.Template(_document, node, text) is not null;
            case AssetKind.Sound:
                return CheckSound(node, text);
            default:
                return CheckFile(node, text, kind);
        }
    }

    private bool CheckSound(ContentNode node, string text)
    {
        if (!ContentPath.TryNormalize(text, out var path, out var pathError))
        {
            return Fail(node, pathError);
        }

        var resolver = _session.Types.ResolverFor(typeof(AudioClip));
        if (resolver is null)
        {
            return Fail(node, $"no sounds can be named here, so \"{path}\" cannot be checked");
        }

        // The resolver decides whether the sound exists; the clip is discarded and only its error
        // is used.
        return resolver.TryResolve(path, typeof(AudioClip), out _, out var error) || Fail(node, error);
    }

    private bool CheckFile(ContentNode node, string text, AssetKind kind)
    {
        if (!ContentPath.TryNormalize(text, out var path, out var pathError))
        {
            return Fail(node, pathError);
        }

        // Any kind other than Font that reaches here is treated as a texture, so a new AssetKind
        // needs its own case in CheckAsset.
        var (name, extensions) = kind == AssetKind.Font ? ("font", FontExtensions) : ("texture", TextureExtensions);
        // Lower-casing lets "Logo.PNG" through, while the existence test below keeps the written
        // case.
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (Array.IndexOf(extensions, extension) < 0)
        {
            var actually = KindOfFile(extension) is { } other ? $"\"{path}\" is {other}, not a {name}" : $"\"{path}\" is not a {name}";
            return Fail(node, $"{actually}: expected a {string.Join(", ", extensions)} file");
        }

        return File.Exists(Path.Combine(_session.ContentFolder, path))
            || Fail(node, $"{name} file \"{path}\" not found in the content folder");
    }

    /// <summary>
    /// Null means an unrecognised extension, which gets the shorter message.
    /// </summary>
    private static string? KindOfFile(string extension) =>
        Array.IndexOf(TextureExtensions, extension) >= 0 ? "a texture"
        : Array.IndexOf(FontExtensions, extension) >= 0 ? "a font"
        : extension == ".json" ? "a content file"
        : null;

    /// <summary>
    /// Invariant culture keeps 0.5 from printing as "0,5" on some machines.
    /// </summary>
    private static string Format(double number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Always false, so callers can write "condition || Fail(...)" and report only when the
    /// condition fails.
    /// </summary>
    private bool Fail(ContentNode node, string message)
    {
        _session.Report(_document.ErrorAt(node, message));
        return false;
    }
}
