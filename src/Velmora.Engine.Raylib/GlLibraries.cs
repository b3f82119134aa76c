using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Keeps the system's GL libraries loaded for the life of the process. Closing a window lets the
/// window library unload them; a later window in the same process may then find them at other
/// addresses while raylib still calls through the old function pointers, and crashes on open.
/// </summary>
internal static class GlLibraries
{
    private static readonly string[] Names = ["libGLX.so.0", "libGL.so.1"];
    private static bool _pinned;

    public static void Pin()
    {
        if (_pinned)
        {
            return;
        }

        _pinned = true;
        foreach (var name in Names)
        {
            // Missing ones are fine: the window library reports what it cannot find.
            NativeLibrary.TryLoad(name, out _);
        }
    }
}
