using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyshaft.Platform;

namespace Skyshaft.Desktop;

/// <summary>
/// Mouse buttons and keys straight from the window library's callbacks, each as it arrives, so a
/// press and a release that land in the same frame are both seen (raylib's per-frame state keeps
/// only where a button ended up). raylib carries its window library inside and does not export it:
/// its callback setters are found by name in the library file's full symbol table, our callbacks
/// take their place, and each calls raylib's own on first, so raylib's state stays whole.
/// Where the setters cannot be found (a stripped or other build of raylib, another system),
/// <see cref="Find"/> and <see cref="Install"/> say false and the window reads raylib's per-frame state instead.
/// </summary>
internal static unsafe class WindowCallbacks
{
    private const string Anchor = "InitWindow"; // exported, so its address gives the library's load offset
    private const string SetMouseButton = "glfwSetMouseButtonCallback";
    private const string SetKey = "glfwSetKeyCallback";

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> raylibKey;
    private static RaylibWindow? sink;

    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> setMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>> setKey;
    private static readonly Lazy<bool> Found = new(FindSetters); // one thread looks, any other waits for it

    /// <summary>
    /// Finds the callback setters in raylib's library file; false when they cannot be found. Any
    /// thread may call it, before the window opens (reading the symbol table takes a few ms).
    /// </summary>
    public static bool Find() => Found.Value;

    private static bool FindSetters()
    {
        if (!OperatingSystem.IsLinux() ||
            !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) ||
            !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            return false;
        var path = MappedFile(anchor);
        if (path == null) return false;
        var symbols = ElfSymbols.Functions(path, [Anchor, SetMouseButton, SetKey]);
        if (symbols == null || !symbols.TryGetValue(Anchor, out var anchorValue) ||
            !symbols.TryGetValue(SetMouseButton, out var mouseValue) || !symbols.TryGetValue(SetKey, out var keyValue))
            return false;
        var offset = (nint)anchor - (nint)anchorValue;
        setMouse = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(offset + (nint)mouseValue);
        setKey = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)(offset + (nint)keyValue);
        return true;
    }

    /// <summary>Routes the open window's buttons and keys to <paramref name="to"/> as they arrive; false when it cannot.</summary>
    public static bool Install(RaylibWindow to)
    {
        if (!Find()) return false;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        sink = to;
        raylibMouseButton = setMouse(window, &OnMouseButton);
        raylibKey = setKey(window, &OnKey);
        return true;
    }

    /// <summary>The file mapped at <paramref name="address"/>, from the process's own memory map.</summary>
    private static string? MappedFile(IntPtr address)
    {
        var at = (ulong)address;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset dev inode path"
                var dash = line.IndexOf('-', StringComparison.Ordinal);
                var space = line.IndexOf(' ', StringComparison.Ordinal);
                if (dash < 0 || space < dash) continue;
                if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start) ||
                    !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
                    continue;
                if (at < start || at >= end) continue;
                var slash = line.IndexOf('/', StringComparison.Ordinal);
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (raylibMouseButton != null) raylibMouseButton(window, button, action, mods);
        try
        {
            sink?.ButtonCallback(button, action);
        }
        catch (Exception e)
        {
            Log.Error($"a mouse button was lost: {e.Message}"); // nothing may unwind into the window library
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
        try
        {
            sink?.KeyCallback(key, action, mods);
        }
        catch (Exception e)
        {
            Log.Error($"a key was lost: {e.Message}");
        }
    }
}
