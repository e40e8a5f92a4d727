using System.Globalization;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Platform.Files;

public enum FileKind { Missing, Regular, Directory, Other }

public enum UntrustedReadStatus
{
    /// <summary>Nothing at the path.</summary>
    Missing,
    Read,
    /// <summary>Larger than the cap; not read.</summary>
    TooLarge,
    /// <summary>A FIFO, device or socket: never opened (a FIFO would block the game).</summary>
    NotRegular,
    /// <summary>A folder where the file should be.</summary>
    Directory,
    /// <summary>A regular file that could not be opened or read (permissions, a lock, a failing disk).</summary>
    CannotOpen,
}

public readonly record struct UntrustedRead(UntrustedReadStatus Status, byte[] Bytes, string Error)
{
    public bool IsRead => Status == UntrustedReadStatus.Read;
}

/// <summary>
/// Reading a file of the data folder that anyone could have put there (saves, service files, the cloud
/// folder, scripts): only regular files are opened, never more than a cap is read, and a file the game
/// cannot use is moved aside as "name.unreadable-yyyyMMddTHHmmssZ" with a log line naming it, so
/// nothing is lost and the next start is clean. A folder in the file's place is left alone.
/// </summary>
public static class UntrustedFile
{
    /// <summary>What a moved-aside file's name carries after the original name.</summary>
    public const string AsideMarker = ".unreadable-";

    /// <summary>What the path names, following links.</summary>
    public static FileKind KindOf(string path)
    {
        switch (NativeFiles.KindOf(path))
        {
            case NativeKind.Missing:
                // A link to nowhere reads as missing; so does a path we may not look at.
                return FileKind.Missing;
            case NativeKind.Regular: return FileKind.Regular;
            case NativeKind.Directory: return FileKind.Directory;
            case NativeKind.Other: return FileKind.Other;
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        var attributes = File.GetAttributes(path);
        return (attributes & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    /// <summary>Reads the whole file when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static UntrustedRead Read(string path, long maxBytes)
    {
        FileKind kind;
        try { kind = KindOf(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new UntrustedRead(UntrustedReadStatus.CannotOpen, Array.Empty<byte>(), ex.Message);
        }
        switch (kind)
        {
            case FileKind.Missing: return new UntrustedRead(UntrustedReadStatus.Missing, Array.Empty<byte>(), "");
            case FileKind.Directory: return new UntrustedRead(UntrustedReadStatus.Directory, Array.Empty<byte>(), "it is a folder, not a file");
            case FileKind.Other: return new UntrustedRead(UntrustedReadStatus.NotRegular, Array.Empty<byte>(), "it is not a regular file (a pipe, device or socket)");
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = fs.Length;
            if (length > maxBytes) return TooLarge(length, maxBytes);
            // Read at most one byte past the cap: a file growing under us is still refused.
            var buffer = new byte[length];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total == buffer.Length && fs.ReadByte() >= 0) return TooLarge(length + 1, maxBytes);
            if (total < buffer.Length) Array.Resize(ref buffer, total);
            return new UntrustedRead(UntrustedReadStatus.Read, buffer, "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new UntrustedRead(UntrustedReadStatus.CannotOpen, Array.Empty<byte>(), ex.Message);
        }
    }

    private static UntrustedRead TooLarge(long length, long maxBytes) =>
        new(UntrustedReadStatus.TooLarge, Array.Empty<byte>(),
            $"it is {length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {maxBytes.ToString(CultureInfo.InvariantCulture)} allowed");

    /// <summary>
    /// Reads a service file: the bytes, or null when there is nothing usable. A missing file is silent;
    /// a file too large or not a regular file is logged as an error and moved aside; a folder or a file
    /// that cannot be opened is logged and left where it is.
    /// </summary>
    public static byte[]? ReadServiceFile(string path, long maxBytes, string owner)
    {
        var read = Read(path, maxBytes);
        switch (read.Status)
        {
            case UntrustedReadStatus.Missing: return null;
            case UntrustedReadStatus.Read: return read.Bytes;
            case UntrustedReadStatus.TooLarge:
            case UntrustedReadStatus.NotRegular:
                Reject(path, owner, read.Error);
                return null;
            default:
                Log.Error($"{owner}: {path} could not be read ({read.Error}); it is left as it is and not used.");
                return null;
        }
    }

    /// <summary>Logs why the file cannot be used and moves it aside; returns where it went, or null when it stayed.</summary>
    public static string? Reject(string path, string owner, string reason)
    {
        var movedTo = MoveAside(path, out var moveError);
        if (movedTo != null)
            Log.Error($"{owner}: {path} could not be used ({reason}); moved aside to {movedTo}.");
        else
            Log.Error($"{owner}: {path} could not be used ({reason}) and could not be moved aside ({moveError}); it is left as it is.");
        return movedTo;
    }

    /// <summary>Renames the file (whatever it is) to "name.unreadable-yyyyMMddTHHmmssZ"; null with the reason when it could not.</summary>
    public static string? MoveAside(string path, out string error)
    {
        error = "";
        try
        {
            var now = World.Current?.Time.Clock.UtcNow ?? DateTime.UtcNow;
            string stamp = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string target = path + AsideMarker + stamp;
            for (int n = 2; Exists(target); n++)
                target = path + AsideMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            // A rename never opens the file, so a pipe or device moves as safely as a file.
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return null;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }
}
