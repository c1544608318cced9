using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Names the level's two finish windows in one place; the finish action reaches them itself.</summary>
public sealed class UIManager : Component
{
    [DesignerField]
    private WinWindow _winWindow = null!;

    [DesignerField]
    private LoseWindow _loseWindow = null!;

    public WinWindow WinWindow => _winWindow;

    public LoseWindow LoseWindow => _loseWindow;
}
