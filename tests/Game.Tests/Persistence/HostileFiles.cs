using System.Runtime.InteropServices;

namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>What a hostile tester puts in the data folder: pipes, links to devices, sparse giants, read-only files.</summary>
internal static class HostileFiles
{
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_MkFifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern IntPtr Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close")]
    private static extern int Close(IntPtr fd);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    public static void Fifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.Equal(0, MkFifo(path, 0x1B6)); // 0666
    }

    /// <summary>Whether the path itself (not what a link points at) is a pipe.</summary>
    public static bool IsFifo(string path)
    {
        var status = new byte[512]; // the runtime's status record: the mode is its second 32-bit field
        return LStat(path, status) == 0 && (BitConverter.ToInt32(status, 4) & 0xF000) == 0x1000;
    }

    /// <summary>A file of the given length that takes no disk space (a hole), as a 200 MB attack costs nothing to make.</summary>
    public static void Sparse(string path, long length)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        fs.WriteByte((byte)'{');
        fs.SetLength(length);
    }

    public static void Text(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Lets a reader stuck in opening a pipe go on (only when a test already failed on a hang).</summary>
    public static void ReleaseReaders(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            if (!IsFifo(path)) continue;
            var opener = new Thread(() =>
            {
                var fd = Open(path, 0x0001 | 0x0010, 0); // write-only, close-on-exec: blocks until the stuck reader is there
                if (fd != -1) Close(fd);
            }) { IsBackground = true };
            opener.Start();
            opener.Join(TimeSpan.FromSeconds(2));
        }
    }

    /// <summary>Files moved aside from <paramref name="path"/> (named "name.unreadable-…").</summary>
    public static string[] Aside(string path) =>
        Directory.Exists(Path.GetDirectoryName(path))
            ? Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*")
            : Array.Empty<string>();
}
