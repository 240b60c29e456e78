using System.Runtime.InteropServices;

namespace Deck.Engine.Raylib;

/// <summary>
/// Keeps the C heap from holding on to freed picture memory. The C library of Linux raises its threshold
/// for handing large blocks straight back to the system each time such a block is freed, so after the
/// first decoded pictures and textures were released, later ones of that size came from the heap and
/// their memory stayed with the process when freed: the window grew with every match that showed new
/// cards. A fixed threshold sends every block of a quarter megabyte or more back when it is freed.
/// </summary>
internal static partial class NativeMemory
{
    private const int MmapThresholdOption = -3;
    private const int LargeBlockBytes = 256 * 1024;

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = mallopt(MmapThresholdOption, LargeBlockBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such threshold to fix.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);
}
