using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>The player's spells slot: the hub holds it, nothing acts on it yet.</summary>
public sealed class PlayerSpellsModule : Component;
