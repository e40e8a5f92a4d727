using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HorizonMiner.Engine.Platform.Files;

/// <summary>
/// The few POSIX calls .NET does not offer: the type of a file (a FIFO must never be opened: the open
/// blocks until a writer comes), an fsync whose failure is reported (FileStream.Flush(true) swallows
/// EIO) and an advisory lock. They go through the runtime's own POSIX layer (libSystem.Native), whose
/// structures are the same on every architecture. Where it is missing (Windows, or a runtime without
/// it) every call reports "unavailable" and the callers fall back to what .NET offers.
/// </summary>
internal static unsafe class NativeFiles
{
    private const string Library = "libSystem.Native";

    // The runtime's own mode bits (the same values on every Unix).
    private const int TypeMask = 0xF000, TypeDirectory = 0x4000, TypeRegular = 0x8000;
    // The runtime's lock operations.
    private const int LockExclusive = 2, LockNonBlocking = 4;

    [DllImport(Library, EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    [DllImport(Library, EntryPoint = "SystemNative_FSync", SetLastError = true)]
    private static extern int FSync(SafeFileHandle fd);

    [DllImport(Library, EntryPoint = "SystemNative_FSync", SetLastError = true)]
    private static extern int FSyncDescriptor(IntPtr fd);

    [DllImport(Library, EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern IntPtr Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport(Library, EntryPoint = "SystemNative_Close", SetLastError = true)]
    private static extern int Close(IntPtr fd);

    [DllImport(Library, EntryPoint = "SystemNative_Read", SetLastError = true)]
    private static extern int Read(IntPtr fd, byte* buffer, int count);

    [DllImport(Library, EntryPoint = "SystemNative_FLock", SetLastError = true)]
    private static extern int FLock(SafeFileHandle fd, int operation);

    private static readonly Lazy<bool> Works = new(SelfCheck);

    /// <summary>Whether the calls below are real on this machine.</summary>
    public static bool Available => !OperatingSystem.IsWindows() && Works.Value;

    /// <summary>The type of what the path names, following links; null when it cannot be told.</summary>
    public static NativeKind? KindOf(string path)
    {
        if (!Available) return null;
        return RawKind(path);
    }

    private static NativeKind? RawKind(string path)
    {
        try
        {
            // Room for the runtime's status record (about 120 bytes today) and anything it grows by.
            byte* status = stackalloc byte[512];
            if (Stat(path, status) != 0) return NativeKind.Missing;
            int mode = *(int*)(status + 4);
            return (mode & TypeMask) switch
            {
                TypeRegular => NativeKind.Regular,
                TypeDirectory => NativeKind.Directory,
                _ => NativeKind.Other,
            };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>fsync with its error; null when the data reached the disk, the reason otherwise.</summary>
    public static string? FlushToDisk(SafeFileHandle handle)
    {
        if (FSync(handle) == 0) return null;
        return Marshal.GetLastPInvokeErrorMessage();
    }

    /// <summary>Syncs a folder's entries (a rename inside it) to the disk; false when it could not.</summary>
    public static bool SyncFolder(string folder)
    {
        const int ReadOnlyCloseOnExec = 0x0010; // the runtime's O_RDONLY | O_CLOEXEC
        var fd = Open(folder, ReadOnlyCloseOnExec, 0);
        if (fd == -1) return false;
        bool ok = FSyncDescriptor(fd) == 0;
        Close(fd);
        return ok;
    }

    /// <summary>
    /// The first bytes of a regular file, read without the runtime's own lock (which a file another
    /// process holds locked would refuse); null when it cannot be read.
    /// </summary>
    public static byte[]? ReadHead(string path, int max)
    {
        if (!Available || KindOf(path) != NativeKind.Regular) return null;
        const int ReadOnlyCloseOnExec = 0x0010;
        var fd = Open(path, ReadOnlyCloseOnExec, 0);
        if (fd == -1) return null;
        try
        {
            var buffer = new byte[max];
            fixed (byte* p = buffer)
            {
                int n = Read(fd, p, max);
                return n < 0 ? null : buffer[..n];
            }
        }
        finally { Close(fd); }
    }

    /// <summary>Takes an exclusive advisory lock without waiting; true when taken, else whether another holder has it.</summary>
    public static bool TryLockExclusive(SafeFileHandle handle, out bool heldElsewhere, out string error)
    {
        heldElsewhere = false;
        error = "";
        if (FLock(handle, LockExclusive | LockNonBlocking) == 0) return true;
        heldElsewhere = IsWouldBlock(Marshal.GetLastPInvokeError());
        error = Marshal.GetLastPInvokeErrorMessage();
        return false;
    }

    private static bool IsWouldBlock(int errno) => errno == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>
    /// Whether an open failed because another process holds the file locked: the runtime's own lock on
    /// Unix (the error number as HResult) or a sharing violation on Windows.
    /// </summary>
    public static bool IsHeldElsewhere(IOException ex) =>
        OperatingSystem.IsWindows()
            ? ex.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
            : IsWouldBlock(ex.HResult);

    // The status record is the runtime's; make sure it reads as we expect before trusting it.
    private static bool SelfCheck()
    {
        if (OperatingSystem.IsWindows()) return false;
        var folder = AppContext.BaseDirectory;
        var file = typeof(NativeFiles).Assembly.Location;
        return RawKind(folder) == NativeKind.Directory && (file.Length == 0 || RawKind(file) == NativeKind.Regular);
    }
}

internal enum NativeKind { Missing, Regular, Directory, Other }
