using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>The few GL entry points raylib does not wrap.</summary>
internal static partial class GlCommands
{
    private static bool _missing;

    /// <summary>
    /// Hands the commands issued so far to the driver without waiting for them; a software driver
    /// starts rasterising them on its own threads.
    /// </summary>
    public static void Flush()
    {
        if (_missing)
        {
            return;
        }

        try
        {
            glFlush();
        }
        catch (DllNotFoundException)
        {
            // Only lets the driver start early; the swap flushes anyway.
            _missing = true;
        }
        catch (EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
