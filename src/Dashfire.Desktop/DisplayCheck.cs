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
    private const string GlLibrary = "libGL.so.1";
    private const int NeededColourDepth = 24;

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

        return CheckX(display);
    }

    // libX11 stays loaded afterwards: raylib loads it again for the window anyway.
    private static string? CheckX(string display)
    {
        if (!NativeLibrary.TryLoad(X11Library, out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openDisplay)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeDisplay)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XDefaultDepth", out var defaultDepth)
            || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var queryExtension))
        {
            return $"no display found ({X11Library} cannot be loaded)";
        }

        // A null name makes Xlib read DISPLAY itself, exactly as raylib's window setup will.
        var connection = ((delegate* unmanaged<sbyte*, nint>)openDisplay)(null);
        if (connection == 0)
        {
            return $"cannot connect to the display \"{display}\" that DISPLAY names";
        }

        try
        {
            var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(connection);
            var depth = ((delegate* unmanaged<nint, int, int>)defaultDepth)(connection, screen);
            if (depth < NeededColourDepth)
            {
                return $"the display \"{display}\" has {depth}-bit colour; the window needs {NeededColourDepth}-bit colour";
            }

            return CheckOpenGl(display, connection, queryExtension);
        }
        finally
        {
            _ = ((delegate* unmanaged<nint, int>)closeDisplay)(connection);
        }
    }

    // Without GLX raylib's window setup crashes the process. The server is asked through Xlib
    // alone: any GLX call would load the OpenGL driver (LLVM and all, on a software renderer)
    // only to unload it when this connection closes, 40 ms before the window loads it again.
    private static string? CheckOpenGl(string display, nint connection, nint queryExtension)
    {
        if (!NativeLibrary.TryLoad(GlLibrary, out _))
        {
            return $"no OpenGL found ({GlLibrary} cannot be loaded; on Debian install libgl1 and libgl1-mesa-dri)";
        }

        int opcode, eventBase, errorBase;
        fixed (byte* name = "GLX"u8)
        {
            if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)queryExtension)(connection, name, &opcode, &eventBase, &errorBase) == 0)
            {
                return $"the display \"{display}\" has no OpenGL (its X server offers no GLX)";
            }
        }

        return null;
    }
}
