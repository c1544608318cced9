using Dashfire.Engine.Audio;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;

namespace Dashfire.Game;

/// <summary>The one call a host makes to get a world that runs the game.</summary>
public static class DashfireGame
{
    /// <summary>Every component content files may name: the engine's and the game's.</summary>
    public static ComponentRegistry CreateComponentRegistry() =>
        ComponentRegistry.FromAssemblies(typeof(World).Assembly, typeof(DashfireGame).Assembly);

    /// <summary>The asset kinds content files may name by path: sounds ("sounds/coin").</summary>
    public static IReadOnlyList<IAssetResolver> CreateAssetResolvers(SoundBank sounds) => [new SoundAssetResolver(sounds)];

    /// <summary>Reads the game's content from <paramref name="folder"/>, with the game's components, assets and layers.</summary>
    public static ContentLibrary CreateContentLibrary(string folder, SoundBank sounds) =>
        new(folder, CreateComponentRegistry(), CreateAssetResolvers(sounds), new Layers().NameToLayer);

    /// <summary>
    /// A world over <paramref name="services"/> and <paramref name="buildList"/> with the level flow
    /// bound to it and the local advertising and consent platforms on its screen. Boot it on the splash
    /// scene (build index 0) and run frames.
    /// </summary>
    public static World CreateWorld(EngineServices services, BuildList buildList)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(buildList);
        var world = new World(services, buildList);
        ScenesManager.Bind(world);
        HapticManager.Bind(world.Haptics);
        LocalPlatforms.Attach(world);
        return world;
    }
}
