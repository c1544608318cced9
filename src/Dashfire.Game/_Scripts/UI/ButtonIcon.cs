using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>The image that shows a button's icon: its own image if that draws a sprite, else the first child image that does.</summary>
internal static class ButtonIcon
{
    public static Image? Find(Button button)
    {
        if (button.GetComponent<Image>() is { HasSprite: true } own)
        {
            return own;
        }

        foreach (var child in button.Transform.Children)
        {
            if (child.GameObject.GetComponent<Image>() is { HasSprite: true } image)
            {
                return image;
            }
        }

        return null;
    }
}
