using System.Globalization;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// Shows the number of the level being played on its label ("LEVEL 5"), counted from 1 at the first
/// level and growing on past the last one, as the player's progress does. Set when the label's object
/// first appears, so a window shows the level it was opened in.
/// </summary>
public sealed class LevelNumberLabel : Component
{
    private const int FirstLevelBuildIndex = 3;

    [DesignerField(NotEmpty = true)]
    private Label _label = null!;

    [DesignerField]
    private string _prefix = "LEVEL ";

    /// <summary>The player's level number: the stored level index once a level was loaded through it, else the active scene's place.</summary>
    public static int Current(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var index = ScenesManager.CurrentSceneIndex >= FirstLevelBuildIndex
            ? ScenesManager.CurrentSceneIndex
            : world.Scenes.ActiveScene.BuildIndex;
        return index - FirstLevelBuildIndex + 1;
    }

    protected override void Awake()
    {
        if (_label is not null)
        {
            _label.Text = _prefix + Current(World).ToString(CultureInfo.InvariantCulture);
        }
    }
}
