using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.UI;

namespace Dashfire.Engine.Services;

/// <summary>
/// Builds the platforms' own screens (advertisements, the consent form, the ad inspector) from the
/// engine's interface pieces, as persistent canvases over everything the game draws.
/// </summary>
internal static class OverlayUi
{
    public static readonly Color Ink = Color.FromHex("#1E2A3A");

    /// <summary>A detached canvas root; <see cref="Open"/> puts it on the screen.</summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>Takes a canvas built with <see cref="Canvas"/> into the world, surviving scene loads.</summary>
    public static GameObject Open(World world, GameObject root)
    {
        world.Add(root);
        world.DontDestroyOnLoad(root);
        return root;
    }

    public static (GameObject Node, UiRect Rect, Image Image) Panel(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var node = Child(parent, name);
        var rect = node.AddComponent<UiRect>();
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return (node, rect, image);
    }

    public static (GameObject Node, UiRect Rect, Label Label) Text(Transform parent, string name, string text, float fontSize, Color color, bool bold = true)
    {
        var node = Child(parent, name);
        var rect = node.AddComponent<UiRect>();
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        return (node, rect, label);
    }

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> runs on each click.</summary>
    public static (GameObject Node, UiRect Rect, Button Button, Label Caption) TextButton(
        Transform parent, string name, string caption, Color color, Color captionColor, float fontSize, Action onClick)
    {
        var (node, rect, image) = Panel(parent, name, color, 40f);
        image.EdgeDepth = 10f;
        var button = node.AddComponent<Button>();
        button.PressDepth = 10f;
        button.OnClick.AddListener(onClick);
        var (_, captionRect, label) = Text(node.Transform, "Caption", caption, fontSize, captionColor);
        captionRect.Stretch();
        return (node, rect, button, label);
    }

    /// <summary>The backdrop that covers the whole screen and catches every pointer under it.</summary>
    public static Image Backdrop(Transform parent, Color color)
    {
        var (_, rect, image) = Panel(parent, "Backdrop", color);
        rect.Stretch();
        // A full-screen cover covers the whole window, not just the 9:16 area its controls keep to.
        rect.BleedToScreenEdges = true;
        return image;
    }

    public static Vector2 AnchorOf(Advertising.AdPosition position) => position switch
    {
        Advertising.AdPosition.Top => new Vector2(0.5f, 0f),
        Advertising.AdPosition.Bottom => new Vector2(0.5f, 1f),
        Advertising.AdPosition.TopLeft => new Vector2(0f, 0f),
        Advertising.AdPosition.TopRight => new Vector2(1f, 0f),
        Advertising.AdPosition.BottomLeft => new Vector2(0f, 1f),
        Advertising.AdPosition.BottomRight => new Vector2(1f, 1f),
        Advertising.AdPosition.Center => new Vector2(0.5f, 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(position), position, "Not a banner position."),
    };

    private static GameObject Child(Transform parent, string name)
    {
        var node = new GameObject(name);
        node.Transform.SetParent(parent, worldPositionStays: false);
        return node;
    }
}
