namespace Platform.Engine;

/// <summary>
/// The player's data folder, checked and claimed by one running game. The claim is a lock on "game.lock" held
/// until <see cref="Dispose"/> (the operating system drops it when the process ends, however it ends), so two
/// copies of the game never write the same preferences.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "game.lock";
    public const string InUse = "it is in use by another copy of the game";

    private readonly FileStream _lock;

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        _lock = lockFile;
    }

    public string Path { get; }

    /// <summary>Claims <paramref name="path"/>, creating it when missing; null with the reason when it cannot serve.</summary>
    public static DataFolder? Claim(string path, out string? problem)
    {
        problem = null;
        if (File.Exists(path)) { problem = "it is a file, not a folder"; return null; }
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be created ({FileFault.Describe(e)})";
            return null;
        }
        if (!CanWrite(path, out var why)) { problem = $"it cannot be written ({why})"; return null; }
        try
        {
            var lockFile = new FileStream(System.IO.Path.Combine(path, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolder(path, lockFile);
        }
        catch (IOException)
        {
            problem = InUse;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"it cannot be written ({FileFault.Describe(e)})";
            return null;
        }
    }

    /// <summary>Writes and removes a small file of this process: the only sure test that the folder takes writes.</summary>
    private static bool CanWrite(string path, out string why)
    {
        why = "";
        var probe = System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}");
        try
        {
            if (File.Exists(probe)) File.Delete(probe); // left by a crashed game that had this process number
            DurableFile.CreateNew(DiskFileSystem.Instance, probe, "ok"u8);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = FileFault.Describe(e);
            try { File.Delete(probe); } catch (Exception) { /* nothing was left, or nothing can be removed */ }
            return false;
        }
    }

    public void Dispose() => _lock.Dispose();
}
