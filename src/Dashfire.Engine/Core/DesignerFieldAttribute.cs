namespace Dashfire.Engine.Core;

/// <summary>
/// Marks a field that designers set in content files and that template copies carry over.
/// Fields without it are run-time state and start from their initial values on every copy.
/// The optional limits are checked when a file loads, so a component can trust its designer
/// data; on a list or an array they hold for every item, except <see cref="NotEmpty"/>, which
/// asks for at least one item. On a property or field of a plain value record (a preset, a click
/// binding) the attribute only declares limits on that member.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class DesignerFieldAttribute : Attribute
{
    /// <summary>The least value a number (or each part of a vector) may take; NaN for no limit.</summary>
    public double Min { get; set; } = double.NaN;

    /// <summary>The greatest value a number (or each part of a vector) may take; NaN for no limit.</summary>
    public double Max { get; set; } = double.NaN;

    /// <summary>A string must have text, a list or array an item, a reference must be set.</summary>
    public bool NotEmpty { get; set; }

    /// <summary>What a string names: a file in the content folder of this kind, or a built-in sprite.</summary>
    public AssetKind Asset { get; set; }

    /// <summary>
    /// On a string member of a plain record: the name of the sibling member holding a component,
    /// which must have a public method without parameters by this string's name.
    /// </summary>
    public string? MethodOn { get; set; }

    /// <summary>Whether any limit is declared.</summary>
    public bool HasLimits =>
        !double.IsNaN(Min) || !double.IsNaN(Max) || NotEmpty || Asset != AssetKind.None || MethodOn is not null;
}

/// <summary>What a designer string names. An empty string names nothing (unless the field is NotEmpty).</summary>
public enum AssetKind
{
    /// <summary>Plain text.</summary>
    None,

    /// <summary>An image file (.png, .jpg, .jpeg, .bmp, .tga, .qoi) in the content folder.</summary>
    Texture,

    /// <summary>A font file (.ttf, .otf) in the content folder.</summary>
    Font,

    /// <summary>A sound, as the sound asset resolver names them ("sounds/coin").</summary>
    Sound,

    /// <summary>A template file (<c>{ "root": ... }</c>) that builds.</summary>
    Template,

    /// <summary>An effect set file that builds.</summary>
    EffectSet,

    /// <summary>One of the built-in vector sprites.</summary>
    Sprite,
}
