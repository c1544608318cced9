namespace Dashfire.Engine.Physics;

/// <summary>
/// The named physics layers of one physics world, indices 0 to 31. An object's layer is
/// <see cref="Core.GameObject.Layer"/>; masks have bit <c>1 &lt;&lt; layer</c> set for each layer they include.
/// </summary>
public sealed class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Floor = 8;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = AllLayers & ~(1 << IgnoreRaycast);

    private readonly string?[] _names = new string?[Count];
    private readonly Dictionary<string, int> _indices = new(StringComparer.Ordinal);

    public Layers()
    {
        Define(Default, "Default");
        Define(TransparentFX, "TransparentFX");
        Define(IgnoreRaycast, "Ignore Raycast");
        Define(Water, "Water");
        Define(UI, "UI");
        Define(Floor, "Floor");
    }

    /// <summary>The index of a named layer, or -1 if no layer has that name.</summary>
    public int NameToLayer(string name) => _indices.TryGetValue(name, out var index) ? index : -1;

    /// <summary>The name of a layer, or an empty string if the layer has none.</summary>
    public string LayerToName(int layer)
    {
        CheckIndex(layer, nameof(layer));
        return _names[layer] ?? string.Empty;
    }

    /// <summary>The mask of one named layer, with no array made for the name.</summary>
    /// <exception cref="ArgumentException">The name is not a defined layer.</exception>
    public int GetMask(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var index = NameToLayer(name);
        if (index < 0)
        {
            throw new ArgumentException($"No physics layer is named \"{name}\"; defined layers: {DefinedNames()}.", nameof(name));
        }

        return 1 << index;
    }

    /// <summary>A mask of the named layers.</summary>
    /// <exception cref="ArgumentException">A name is not a defined layer.</exception>
    public int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var index = name is null ? -1 : NameToLayer(name);
            if (index < 0)
            {
                throw new ArgumentException($"No physics layer is named \"{name}\"; defined layers: {DefinedNames()}.", nameof(names));
            }

            mask |= 1 << index;
        }

        return mask;
    }

    /// <summary>Names a free layer. Defining the same name at the same index again does nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0 to 31.</exception>
    /// <exception cref="ArgumentException">The name is blank, or the index or the name is already taken.</exception>
    public void Define(int index, string name)
    {
        CheckIndex(index, nameof(index));
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException($"Layer {index} needs a name that is not blank.", nameof(name));
        }

        if (_names[index] == name)
        {
            return;
        }

        if (_names[index] is { } existing)
        {
            throw new ArgumentException($"Layer {index} is already named \"{existing}\"; it cannot become \"{name}\".", nameof(index));
        }

        if (_indices.TryGetValue(name, out var other))
        {
            throw new ArgumentException($"The layer name \"{name}\" is already used by layer {other}.", nameof(name));
        }

        _names[index] = name;
        _indices[name] = index;
    }

    /// <summary>Whether a mask includes a layer; layers outside 0 to 31 are in no mask.</summary>
    public static bool MaskContains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;

    private static void CheckIndex(int layer, string parameter)
    {
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(parameter, layer, "Physics layers are numbered 0 to 31.");
        }
    }

    private string DefinedNames()
    {
        var names = new List<string>();
        for (var i = 0; i < Count; i++)
        {
            if (_names[i] is { } name)
            {
                names.Add($"{i} \"{name}\"");
            }
        }

        return string.Join(", ", names);
    }
}
