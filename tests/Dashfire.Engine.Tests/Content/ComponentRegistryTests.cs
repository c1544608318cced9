/*
 * Checks how ComponentRegistry gathers component types from an assembly, finds them by name, names
 * them, and refuses types it cannot build.
 */
using Dashfire.Engine.Content;
using Dashfire.Engine.Physics;

namespace Dashfire.Engine.Tests.Content;

public sealed class ComponentRegistryTests
{
    [Fact]
    public void An_assembly_gives_its_concrete_components_including_internal_and_nested_ones()
    {
        var registry = ComponentRegistry.FromAssemblies(typeof(ComponentRegistryTests).Assembly);

        Assert.Contains(typeof(Runner), registry.Types);
        Assert.Contains(typeof(AlphaMarker.Marker), registry.Types);
        // Scans Collider's own assembly, because its absence from a scan of the test assembly
        // would prove nothing.
        Assert.DoesNotContain(typeof(Collider), ComponentRegistry.FromAssemblies(typeof(Collider).Assembly).Types);
    }

    [Fact]
    public void A_full_name_picks_one_of_two_classes_with_the_same_name()
    {
        var registry = TestComponents.Registry();

        // Reflection writes a nested class as Outer+Inner. Two classes are called Marker, so
        // NameOf must return the full name for one of them, while the short name is enough for
        // Runner.
        Assert.True(registry.TryFind("Dashfire.Engine.Tests.Content.BetaMarker+Marker", out var type, out _));
        Assert.Equal(typeof(BetaMarker.Marker), type);
        Assert.Equal("Dashfire.Engine.Tests.Content.BetaMarker+Marker", registry.NameOf(typeof(BetaMarker.Marker)));
        Assert.Equal("Runner", registry.NameOf(typeof(Runner)));
    }

    [Fact]
    public void A_type_that_cannot_be_made_is_refused_when_added()
    {
        var registry = new ComponentRegistry();

        Assert.Throws<ArgumentException>(() => registry.Add(typeof(Collider)));
        // A string can be constructed but is no component, so this is a different ground for
        // refusal than Collider's.
        Assert.Throws<ArgumentException>(() => registry.Add(typeof(string)));
    }
}
