using System.Runtime.InteropServices;

namespace Deck.Game.Profile;

/// <summary>
/// Forces a folder's entries to the disk. A rename is only a change of the folder: until the folder itself is
/// synced, a power cut can bring back the old name even though the new file's bytes were synced.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Syncs the folder where the platform allows it (not on Windows, whose file system journals names itself).</summary>
    public static void Flush(string folder, Action<string> log)
    {
        if (OperatingSystem.IsWindows())
            return;

        try
        {
            var handle = Open(folder, ReadOnly);
            if (handle < 0)
            {
                log($"Folder {folder} not synced: error {Marshal.GetLastPInvokeError()}");
                return;
            }

            if (Sync(handle) != 0)
                log($"Folder {folder} not synced: error {Marshal.GetLastPInvokeError()}");
            _ = Close(handle);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's calls there is nothing more to do than the file's own sync.
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Sync(int handle);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int handle);
}
