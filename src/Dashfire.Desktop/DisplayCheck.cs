using System.Runtime.InteropServices;

namespace Dashfire.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib's window setup crashes the process when it
/// cannot reach a display, so the host asks here first. On Linux raylib draws through X11
/// (XWayland on a Wayland desktop), so that is the display that must answer.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Why no window can open, or null when it can (always so on Windows and macOS).</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display found (DISPLAY is not set)"
                : "no X display found (DISPLAY is not set; the window needs X11 or XWayland, WAYLAND_DISPLAY alone is not enough)";
        }

        return TryConnectToX() switch
        {
            XConnection.Made => null,
            XConnection.Refused => $"cannot connect to the display \"{display}\" that DISPLAY names",
            _ => $"no display found ({X11Library} cannot be loaded)",
        };
    }

    // The library stays loaded afterwards: raylib loads it again for the window anyway.
    private static XConnection TryConnectToX()
    {
        if (!NativeLibrary.TryLoad(X11Library, out var library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var openDisplay)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var closeDisplay))
        {
            return XConnection.NoLibrary;
        }

        // A null name makes Xlib read DISPLAY itself, exactly as raylib's window setup will.
        var connection = ((delegate* unmanaged<sbyte*, nint>)openDisplay)(null);
        if (connection == 0)
        {
            return XConnection.Refused;
        }

        _ = ((delegate* unmanaged<nint, int>)closeDisplay)(connection);
        return XConnection.Made;
    }

    private enum XConnection
    {
        Made,
        Refused,
        NoLibrary,
    }
}
