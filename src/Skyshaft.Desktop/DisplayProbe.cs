using System.Runtime.InteropServices;

namespace Skyshaft.Desktop;

/// <summary>
/// Checks that the X display can be opened before the window library tries, so a missing or
/// unreachable display is said plainly (a window library's own words for it name its drivers, or
/// it crashes). A Wayland session is left to the window library.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display to open a window on (set DISPLAY, or run with --headless)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null; // the window library will say what is missing
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            var handle = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)open)(null); // null: the one $DISPLAY names
            if (handle == IntPtr.Zero) return $"cannot open the display {display} (is the X server running? or run with --headless)";
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
