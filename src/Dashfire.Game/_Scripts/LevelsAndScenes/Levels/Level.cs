using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Marks a level's root object; it carries no data and does nothing.</summary>
public sealed class Level : Component;
