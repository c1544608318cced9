using Raylib_cs;

namespace Dashfire.Desktop.Rendering;

/// <summary>F11 switches between the window and borderless fullscreen (exclusive fullscreen is unreliable on some desktops).</summary>
internal static class FullscreenToggle
{
    public static void Poll()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
