using System.Globalization;
using System.Text;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Platform.Files;

/// <summary>
/// One game per data folder: an operating-system advisory lock on "instance.lock" in the folder, held
/// for the whole run. The system releases it when the holder ends in any way (a crash or a kill too),
/// so a folder is never left locked. Only the holder may clean up temporary files there: another
/// instance's are in flight. The file carries the holder's process id, for the message a second
/// instance gives.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>The locked folder (full path).</summary>
    public string Folder { get; }

    public enum Outcome { Locked, InUse, Failed }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (created when missing). InUse when another running
    /// instance holds it (<paramref name="message"/> says so in one line, naming the folder); Failed
    /// when the folder cannot be used at all.
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string message)
    {
        held = null;
        message = "";
        folder = Path.GetFullPath(folder);
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            if (UntrustedFile.KindOf(path) is FileKind.Directory or FileKind.Other)
            {
                message = $"the data folder {folder} cannot be locked: {path} is not a regular file";
                return Outcome.Failed;
            }
            // On Windows the share mode is the lock; elsewhere flock below is.
            var share = OperatingSystem.IsWindows() ? FileShare.Read : FileShare.ReadWrite;
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, share, 1);
        }
        catch (IOException ex) when (NativeFiles.IsHeldElsewhere(ex))
        {
            // The runtime takes a lock of its own when it opens the file: it is held elsewhere.
            message = InUseMessage(folder, ReadHolder(path));
            return Outcome.InUse;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"the data folder {folder} cannot be used: {ex.Message}";
            return Outcome.Failed;
        }

        if (NativeFiles.Available && !NativeFiles.TryLockExclusive(stream.SafeFileHandle, out bool elsewhere, out string error))
        {
            stream.Dispose();
            if (elsewhere)
            {
                message = InUseMessage(folder, ReadHolder(path));
                return Outcome.InUse;
            }
            // A file system without locks (some network shares): play on, unprotected.
            Log.Warning($"DataFolderLock: {path} could not be locked ({error}); another instance on this folder would not be noticed.");
        }

        try
        {
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException) { } // the id is only a courtesy for the message

        held = new DataFolderLock(folder, stream);
        return Outcome.Locked;
    }

    private static string InUseMessage(string folder, string? holder) =>
        $"the data folder {folder} is in use by another running instance of the game"
        + (holder != null ? " (process " + holder + ")" : "")
        + "; close it first or choose another folder with --data-dir.";

    private static string? ReadHolder(string path)
    {
        var head = NativeFiles.ReadHead(path, 32);
        if (head == null) return null;
        var text = Encoding.ASCII.GetString(head).Trim();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? text : null;
    }

    /// <summary>Marks the application as this folder's holder (the host does this once it has the lock).</summary>
    public void AssignTo(ApplicationState app) => app.LockedDataFolder = Folder;

    /// <summary>Whether the application holds the lock on the folder that contains <paramref name="path"/>.</summary>
    public static bool IsHeldFor(ApplicationState app, string path)
    {
        if (app.LockedDataFolder == null) return false;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        return string.Equals(folder, app.LockedDataFolder, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    public void Dispose() => _stream.Dispose();
}
