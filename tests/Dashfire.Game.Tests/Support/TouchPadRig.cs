using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.UI;

namespace Dashfire.Game.Tests.Support;

/// <summary>The steering rig of a level: a canvas with a clear, screen-covering pad that steers the character.</summary>
internal static class TouchPadRig
{
    public const string PadName = "Touch Pad";

    /// <summary>Adds the rig; it points at the scene's "Player" root if that was built already.</summary>
    public static TouchPad Add(SceneBuilder scene, float fieldWidth = 6f)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var pad = scene.CreateObject(PadName, canvas.Transform);
        pad.AddComponent<UiRect>().Stretch();
        pad.AddComponent<Image>().Color = Color.Clear;
        var touchPad = pad.AddComponent<TouchPad>();
        Designer.Set(touchPad, "_fieldWidth", fieldWidth);
        if (scene.Roots.FirstOrDefault(root => root.Name == "Player") is { } player)
        {
            Designer.Set(touchPad, "_playerTransform", player.Transform);
        }

        pad.AddComponent<KeyboardSteering>();
        return touchPad;
    }
}
