/*
 * Checks the registry that maps layer names to indices and builds bit masks from them. Most tests
 * work on a fresh Layers object, so a definition made in one cannot leak into another. The last
 * test goes through two games to show that their physics worlds do not share a registry.
 */
using Dashfire.Engine.Physics;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Physics;

public sealed class LayersTests
{
    private readonly Layers _layers = new();

    /// <summary>
    /// Matching is case-sensitive: "floor" gives -1 although "Floor" is 8.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Floor", 8)]
    [InlineData("floor", -1)]
    [InlineData("Enemies", -1)]
    public void Built_in_layers_have_their_fixed_indices_and_unknown_names_give_minus_one(string name, int index)
    {
        Assert.Equal(index, _layers.NameToLayer(name));
        // The way back is checked for known names only, because LayerToName throws on -1.
        if (index >= 0)
        {
            Assert.Equal(name, _layers.LayerToName(index));
        }
    }

    [Fact]
    public void Masks_combine_named_layers_and_an_unknown_name_is_named_in_the_error()
    {
        // Bits 0 and 8 give 1 + 256 = 257. No names give an empty mask, and the free index 3 has
        // an empty name.
        Assert.Equal((1 << 0) | (1 << 8), _layers.GetMask("Default", "Floor"));
        Assert.Equal(0, _layers.GetMask());
        Assert.Equal(string.Empty, _layers.LayerToName(3));

        var error = Assert.Throws<ArgumentException>(() => _layers.GetMask("Floor", "Enemies"));
        Assert.Contains("\"Enemies\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void New_layers_are_defined_on_free_indices_only()
    {
        _layers.Define(9, "Enemies");
        // Repeating the same pair is accepted; a conflict is not.
        _layers.Define(9, "Enemies");
        Assert.Equal(9, _layers.NameToLayer("Enemies"));
        Assert.Equal(1 << 9, _layers.GetMask("Enemies"));

        // A taken index reports the name holding it, and a taken name reports the index it already
        // has.
        Assert.Contains("\"Floor\"", Assert.Throws<ArgumentException>(() => _layers.Define(8, "Track")).Message, StringComparison.Ordinal);
        Assert.Contains("layer 9", Assert.Throws<ArgumentException>(() => _layers.Define(10, "Enemies")).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => _layers.Define(11, " "));
        // Indices are bit positions in an int mask, so 31 is the last one and 32 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => _layers.Define(32, "Beyond"));
        Assert.Throws<ArgumentOutOfRangeException>(() => _layers.LayerToName(-1));
    }

    [Fact]
    public void Each_world_has_its_own_registry()
    {
        using var first = new TestGame();
        using var second = new TestGame();

        first.World.Physics.Layers.Define(12, "Coins");

        Assert.Equal(12, first.World.Physics.Layers.NameToLayer("Coins"));
        Assert.Equal(-1, second.World.Physics.Layers.NameToLayer("Coins"));
    }
}
