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

    /// <summary>
    /// Hands the free pages inside the C heaps back to the system. Pictures are decoded on worker threads,
    /// each with a heap of its own, and the small blocks freed there leave holes that the fixed threshold
    /// does not return. Called once a new screen's pictures are loaded (under 2 ms), not every frame.
    /// </summary>
    public static void ReleaseFreePages()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such call.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);
}
