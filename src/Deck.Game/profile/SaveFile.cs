namespace Deck.Game.Profile;

/// <summary>
/// The save file on disk: replaced whole in one step, read with a size cap, never changed by reading.
/// </summary>
internal sealed class SaveFile
{
    /// <summary>Far above any real save (a few kilobytes); a larger file is not ours and is not read.</summary>
    public const long MaxSize = 1 << 20;

    private readonly Action<string> _log;

    public SaveFile(string path, Action<string> log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>The sibling the new content is written to before it replaces the file.</summary>
    public string TempPath => Path + ".tmp";

    /// <summary>
    /// Writes <paramref name="content"/> to the temporary sibling, forces it to the disk and then moves
    /// it over the file, so the file holds either the old or the new save, never a torn one. A failure
    /// removes the temporary file, keeps the old file and gives false.
    /// </summary>
    public bool Replace(byte[] content)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // No buffering: a full disk shows up in Write itself, not in a later flush from Dispose.
            using (var stream = new FileStream(TempPath, new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                Share = FileShare.None,
                BufferSize = 0,
            }))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, Path, overwrite: true);
            FolderSync.Flush(System.IO.Path.GetDirectoryName(Path)!, _log);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Save not written to {Path}: {ex.Message}; the previous save is kept.");
            RemoveTemp();
            return false;
        }
    }

    /// <summary>
    /// The file's bytes, or null when it is missing, unreadable or too large to be a save; then
    /// <paramref name="unusable"/> says why a file that is there cannot be used (null when there is none).
    /// </summary>
    public byte[]? ReadAll(out string? unusable)
    {
        unusable = null;
        try
        {
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxSize)
            {
                unusable = $"{stream.Length} bytes is too large for a save";
                return null;
            }

            var content = new byte[stream.Length];
            stream.ReadExactly(content);
            return content;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A directory in the file's place is not a save to keep; anything else is.
            if (!Directory.Exists(Path))
                unusable = "it cannot be read: " + ex.Message;
            else
                _log($"Save {Path} cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Moves the file to <paramref name="target"/> (or copies it there, leaving the file in place) and makes
    /// the new name durable; false, with a log line, when that fails.
    /// </summary>
    public bool SetAside(string target, bool move)
    {
        try
        {
            if (move)
                File.Move(Path, target, overwrite: false);
            else
                File.Copy(Path, target, overwrite: false);
            FolderSync.Flush(System.IO.Path.GetDirectoryName(Path)!, _log);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Save {Path} not set aside to {target}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Removes the file; a missing file is not an error, a failure is logged.</summary>
    public void Delete()
    {
        try
        {
            File.Delete(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Save {Path} not deleted: {ex.Message}");
        }
    }

    private void RemoveTemp()
    {
        try
        {
            // A stale directory in its place is not ours to remove; only a file is.
            if (File.Exists(TempPath))
                File.Delete(TempPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Temporary save {TempPath} not removed: {ex.Message}");
        }
    }
}
