using System.Runtime.InteropServices;

namespace Platform.Engine;

/// <summary>
/// The few file operations the engine's own files (preferences, kept copies, the log) go through, so a test can give
/// the game a disk that is full or read-only without needing one.
/// </summary>
public interface IFileSystem
{
    byte[] ReadAllBytes(string path);
    /// <summary>Opens a new file for writing; with <paramref name="exclusive"/> an existing file is an error.</summary>
    Stream Create(string path, bool exclusive);
    /// <summary>Opens a file for appending, creating it when missing; other processes may read it meanwhile.</summary>
    Stream Append(string path);
    void Move(string from, string to, bool overwrite);
    void Delete(string path);
    /// <summary>Forces the folder's entries (a rename, a new file) to the disk.</summary>
    void SyncFolder(string folder);
}

/// <summary>The real disk.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public Stream Create(string path, bool exclusive) =>
        new FileStream(path, exclusive ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.None);

    // Unbuffered, so a failed write fails at once and its line is not left waiting in a buffer.
    public Stream Append(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void Delete(string path) => File.Delete(path);

    public void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals renames itself; a folder cannot be opened for flushing there
        // A folder that cannot be opened, or a file system that cannot flush folders, leaves the write done but
        // less durable: that is no reason to report a save as failed.
        int fd = Posix.open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return;
        try
        {
            if (Posix.fsync(fd) != 0 && Marshal.GetLastPInvokeError() is not (Posix.EINVAL or Posix.ENOTSUP))
                throw new IOException($"the folder {folder} could not be flushed (errno {Marshal.GetLastPInvokeError()})");
        }
        finally { Posix.close(fd); }
    }

    private static class Posix
    {
        public const int EINVAL = 22, ENOTSUP = 95;
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }
}

/// <summary>Writes that reach the disk whole or not at all.</summary>
public static class DurableFile
{
    private static int _sequence;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: a temporary file of this process's own, forced
    /// to disk, renamed over the old file, then the folder forced to disk so the rename itself survives a power cut.
    /// </summary>
    public static void Replace(IFileSystem fs, string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _sequence)}.tmp";
        try
        {
            using (var stream = fs.Create(tmp, exclusive: true)) WriteAndFlush(stream, bytes);
            fs.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(fs, tmp);
            throw;
        }
        fs.SyncFolder(FolderOf(path));
    }

    /// <summary>Writes a new file that must not exist yet, forced to disk with its folder entry.</summary>
    public static void CreateNew(IFileSystem fs, string path, ReadOnlySpan<byte> bytes)
    {
        var stream = fs.Create(path, exclusive: true);
        try
        {
            using (stream) WriteAndFlush(stream, bytes);
        }
        catch
        {
            TryDelete(fs, path); // a half-written copy would pass for a whole one
            throw;
        }
        fs.SyncFolder(FolderOf(path));
    }

    private static int _kept;

    /// <summary>
    /// A name for a kept copy that no other start of the game picks: the time, the process and a count within it.
    /// <paramref name="extension"/> goes last, so "prefs.json" gives "prefs.json.damaged-20261224-120000-4242-1".
    /// </summary>
    public static string KeptName(string stem, string why, DateTime now, string extension = "") =>
        $"{stem}{why}-{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}-{Interlocked.Increment(ref _kept)}{extension}";

    private static void WriteAndFlush(Stream stream, ReadOnlySpan<byte> bytes)
    {
        stream.Write(bytes);
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    private static string FolderOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path))!;

    private static void TryDelete(IFileSystem fs, string path)
    {
        try { fs.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>Puts a failed file operation in a player's words.</summary>
public static class FileFault
{
    public static string Describe(Exception e)
    {
        var m = e.Message;
        if (e.HResult == 28 || m.Contains("No space left", StringComparison.OrdinalIgnoreCase) || m.Contains("disk full", StringComparison.OrdinalIgnoreCase))
            return "the disk is full";
        if (e.HResult == 30 || m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
            return "the data folder is read-only";
        if (e is UnauthorizedAccessException) return "the data folder cannot be written";
        return m;
    }
}
