/*
 * Builds a settings menu's object tree in code, so that tests can drive a SettingsMenu without a
 * scene file. Both public Build overloads end in the private one, which creates the hierarchy,
 * sets the menu's fields by name through Designer.Set, and only then adds the root to the scene or
 * world. The constructor is private, so a rig comes only from Build, with its menu, buttons and
 * points in place.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game.Tests.Support;

/// <summary>
/// A settings menu as the template lays it out: the menu's object is the anchor, five buttons with
/// an icon child each, and five open points spread along X.
/// </summary>
internal sealed class SettingsMenuRig
{
    public const float OpenTime = 1f;
    public const string PolicyAddress = "https://dashfire.example/privacy";

    private SettingsMenuRig(SettingsMenu menu, Button[] buttons, Transform[] points)
    {
        Menu = menu;
        Buttons = buttons;
        Points = points;
    }

    public SettingsMenu Menu { get; }

    /// <summary>Sound, vibration, language, privacy, restart.</summary>
    public Button[] Buttons { get; }

    public Transform[] Points { get; }

    public Image SoundIcon => Icon(0);

    public Image VibrationIcon => Icon(1);

    public static SettingsMenuRig Build(World world, int points = 5) => Build(scene: null, world, points);

    public static SettingsMenuRig Build(Engine.Scenes.SceneBuilder scene) => Build(scene, world: null, 5);

    /// <summary>
    /// Relies on the icon being the button's first child; the index follows the order of Buttons, 0
    /// to 4.
    /// </summary>
    public Image Icon(int button) => Buttons[button].Transform.GetChild(0).GameObject.GetComponent<Image>()!;

    /// <summary>
    /// Expects one of scene and world to be null and the other not: each public overload passes
    /// null for the one it lacks, and the world! at the end rests on that.
    /// </summary>
    private static SettingsMenuRig Build(Engine.Scenes.SceneBuilder? scene, World? world, int pointCount)
    {
        var root = new GameObject("Settings");
        root.Transform.Position = new Vector3(100f, 50f, 0f);
        var menu = root.AddComponent<SettingsMenu>();
        string[] names = ["Sound", "Vibration", "Language", "Privacy", "Restart"];
        string[] sprites = [Sprites.SoundOn, Sprites.VibrationOn, Sprites.Star, Sprites.Lock, Sprites.Restart];
        var buttons = new Button[names.Length];
        // Names and sprites are read by the same index, and the fields set further down pick
        // buttons by it too, so a reordering must be made in all three places.
        for (var i = 0; i < names.Length; i++)
        {
            var node = new GameObject(names[i]);
            node.Transform.SetParent(root.Transform, worldPositionStays: false);
            buttons[i] = node.AddComponent<Button>();
            var icon = new GameObject("Icon");
            icon.Transform.SetParent(node.Transform, worldPositionStays: false);
            icon.AddComponent<Image>().Sprite = sprites[i];
        }

        var points = new Transform[pointCount];
        for (var i = 0; i < pointCount; i++)
        {
            var point = new GameObject($"Point {i}");
            point.Transform.SetParent(root.Transform, worldPositionStays: false);
            // The points climb along Y from the root at 150, 300, 450 and so on. With the root at
            // Y 50, the first one's world position is (100, 200, 0).
            point.Transform.LocalPosition = new Vector3(0f, 150f * (i + 1), 0f);
            points[i] = point.Transform;
        }

        Designer.Set(menu, "_openTime", OpenTime);
        Designer.Set(menu, "_soundButton", buttons[0]);
        Designer.Set(menu, "_vibroButton", buttons[1]);
        Designer.Set(menu, "_langButton", buttons[2]);
        Designer.Set(menu, "_ppButton", buttons[3]);
        Designer.Set(menu, "_restartButton", buttons[4]);
        Designer.Set(menu, "_pointsForButtons", points.ToList());
        Designer.Set(menu, "_privacyPolicyAddress", PolicyAddress);
        if (scene is not null)
        {
            scene.Add(root);
        }
        else
        {
            world!.Add(root);
        }

        return new SettingsMenuRig(menu, buttons, points);
    }
}
