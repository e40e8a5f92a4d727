using System.Text.RegularExpressions;

namespace HorizonMiner.Engine.Platform.Files;

public enum DurableWriteStatus
{
    Written,
    /// <summary>The file is marked read-only: it was left untouched.</summary>
    ReadOnly,
    /// <summary>Something failed; the previous file is whole and in place.</summary>
    Failed,
}

public readonly record struct DurableWrite(DurableWriteStatus Status, string Error, string WrittenPath)
{
    public bool Ok => Status == DurableWriteStatus.Written;
}

/// <summary>
/// Replaces a file so that a crash, a kill or a failing disk at any moment leaves either the old file or
/// the new one, whole: the bytes go to a temporary file beside the target, are flushed and synced to the
/// disk (a failed sync fails the write), and only then renamed over the target; the folder is synced
/// after. A link is written through to the file it points at (the link stays a link); the file's
/// permissions are kept; a file marked read-only is never replaced.
/// </summary>
public static class DurableFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>The steps of a write, in order; a test may fail any of them.</summary>
    public enum Step { Write, Flush, Sync, Rename }

    /// <summary>
    /// Test seam: called at each step with the target path; throwing an <see cref="IOException"/> fails
    /// the write there, as a full disk (write, flush), an EIO at fsync or a failed rename would.
    /// </summary>
    internal static Action<Step, string>? FaultInjector;

    private static readonly Regex TempTail = new(@"^\.[0-9a-f]{8,64}\.tmp$", RegexOptions.CultureInvariant);

    /// <summary>The temporary name used while replacing <paramref name="path"/>.</summary>
    public static string TemporaryFor(string path) => path + "." + Guid.NewGuid().ToString("N") + TempSuffix;

    /// <summary>Whether the name is one of our temporary files for the file named <paramref name="fileName"/>.</summary>
    public static bool IsTemporaryOf(string candidate, string fileName)
    {
        var name = Path.GetFileName(candidate);
        return name.StartsWith(fileName, StringComparison.Ordinal) && TempTail.IsMatch(name[fileName.Length..]);
    }

    public static DurableWrite Write(string path, ReadOnlySpan<byte> bytes)
    {
        string target;
        try
        {
            target = FinalTarget(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DurableWrite(DurableWriteStatus.Failed, ex.Message, path);
        }
        string? temp = null;
        try
        {
            UnixFileMode? mode = null;
            if (File.Exists(target))
            {
                if ((File.GetAttributes(target) & FileAttributes.ReadOnly) != 0)
                    return new DurableWrite(DurableWriteStatus.ReadOnly, target + " is read-only", target);
                if (!OperatingSystem.IsWindows()) mode = File.GetUnixFileMode(target);
            }
            else if (Directory.Exists(target))
                return new DurableWrite(DurableWriteStatus.Failed, target + " is a folder", target);
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            temp = TemporaryFor(target);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                int half = bytes.Length / 2;
                fs.Write(bytes[..half]);
                FaultInjector?.Invoke(Step.Write, target);
                fs.Write(bytes[half..]);
                FaultInjector?.Invoke(Step.Flush, target);
                fs.Flush();
                FaultInjector?.Invoke(Step.Sync, target);
                SyncToDisk(fs);
            }
            if (mode is UnixFileMode m && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, m);
            FaultInjector?.Invoke(Step.Rename, target);
            File.Move(temp, target, overwrite: true);
            temp = null;
            SyncFolder(folder);
            return new DurableWrite(DurableWriteStatus.Written, "", target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DurableWrite(DurableWriteStatus.Failed, ex.Message, target);
        }
        finally
        {
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>Where a write to <paramref name="path"/> lands: the file at the end of its links, or the path itself.</summary>
    public static string FinalTarget(string path)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget == null) return full;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final == null ? full : Path.GetFullPath(final.FullName);
    }

    /// <summary>Removes temporary files a killed writer left beside <paramref name="path"/> (only the data folder's owner may).</summary>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var target = FinalTarget(path);
            var folder = Path.GetDirectoryName(target)!;
            var name = Path.GetFileName(target);
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix))
                if (IsTemporaryOf(file, name)) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    private static void SyncToDisk(FileStream fs)
    {
        if (!NativeFiles.Available)
        {
            fs.Flush(flushToDisk: true);
            return;
        }
        var error = NativeFiles.FlushToDisk(fs.SafeFileHandle);
        if (error != null) throw new IOException("the file could not be synced to the disk: " + error);
    }

    // Makes the rename itself durable. Best effort: the data is already synced, and either name holds a whole file.
    private static void SyncFolder(string folder)
    {
        if (NativeFiles.Available) NativeFiles.SyncFolder(folder);
    }
}
