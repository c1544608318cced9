namespace Dashfire.Engine.Audio;

/// <summary>
/// Named sounds made in code: each name has a recipe, run the first time the sound is asked for,
/// and the clip is kept from then on. The game brings the names and the recipes.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, Func<AudioClip>> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _made = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    /// <summary>The sound names, in the order they were added.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds a sound by name; <paramref name="recipe"/> runs on first use.</summary>
    /// <exception cref="ArgumentException">The name is empty or already taken.</exception>
    public SoundBank Add(string name, Func<AudioClip> recipe)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(recipe);
        if (!_recipes.TryAdd(name, recipe))
        {
            throw new ArgumentException($"The sound \"{name}\" is already in the bank.", nameof(name));
        }

        _names.Add(name);
        return this;
    }

    /// <summary>The clip by name, made on first use.</summary>
    /// <exception cref="ArgumentException">No sound has that name.</exception>
    public AudioClip Get(string name) =>
        TryGet(name, out var clip)
            ? clip
            : throw new ArgumentException($"There is no sound \"{name}\"; the sounds are {string.Join(", ", _names)}.", nameof(name));

    public bool TryGet(string name, out AudioClip clip)
    {
        if (_made.TryGetValue(name, out clip!))
        {
            return true;
        }

        if (!_recipes.TryGetValue(name, out var recipe))
        {
            return false;
        }

        clip = recipe();
        _made.Add(name, clip);
        return true;
    }
}
