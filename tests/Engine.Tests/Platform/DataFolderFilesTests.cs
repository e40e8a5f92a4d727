/*
 * Tests three file helpers against the real file system: DurableFile for replacing a file,
 * DataFolderLock for claiming a folder and UntrustedFile for capped reads. Each test sets up its
 * own obstacle or link inside Folder, with P turning a short name into a full path, then makes the
 * call and checks both the returned status and what is left on disk. Links, Unix modes and named
 * pipes are needed for the cases, which is why the class is marked as unsupported on Windows.
 */
using HorizonMiner.Engine.Platform.Files;

namespace HorizonMiner.Engine.Tests.Platform;

/// <summary>The data folder's file rules: durable replacement that respects links and modes, and one holder per folder.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderFilesTests : PlatformTestBase
{
    private string P(string name) => Path.Combine(Folder, name);

    [Fact]
    public void Replacing_KeepsTheFilesMode_AndWritesThroughAChainOfLinks()
    {
        File.WriteAllText(P("real.dat"), "old");
        File.SetUnixFileMode(P("real.dat"), UnixFileMode.UserRead | UnixFileMode.UserWrite); // 0600, a private save
        File.CreateSymbolicLink(P("middle.dat"), P("real.dat"));
        File.CreateSymbolicLink(P("save.dat"), "middle.dat"); // relative, as a player would link it

        var result = DurableFile.Write(P("save.dat"), "new"u8);

        Assert.True(result.Ok, result.Error);
        // The reported path is the end of the chain, save.dat to middle.dat to real.dat, and not
        // the name that was passed in.
        Assert.Equal(P("real.dat"), result.WrittenPath);
        Assert.Equal("new", File.ReadAllText(P("real.dat")));
        // Both links must keep their exact target text. Renaming a new file over save.dat would
        // turn the link into a regular file and fail here.
        Assert.Equal("middle.dat", new FileInfo(P("save.dat")).LinkTarget);
        Assert.Equal(P("real.dat"), new FileInfo(P("middle.dat")).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(P("real.dat")));
        // An exact listing also catches a temporary file left behind by the write.
        Assert.Equal(new[] { "middle.dat", "real.dat", "save.dat" }, Directory.GetFiles(Folder).Select(Path.GetFileName).Order());
    }

    // What is in the way of a write is left exactly as it was.
    [Theory]
    [InlineData("read-only file", DurableWriteStatus.ReadOnly)]
    [InlineData("folder", DurableWriteStatus.Failed)]
    [InlineData("link loop", DurableWriteStatus.Failed)]
    public void WhatMustNotBeReplaced_IsLeftAsItWas(string what, DurableWriteStatus expected)
    {
        var path = P("save.dat");
        switch (what)
        {
            case "read-only file":
                File.WriteAllText(path, "old");
                // There is no write bit for anyone, and the mode differs from a usual default, so
                // the check after the write would notice a file that had been recreated.
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            // The two links point at each other, so following them never arrives at a file.
            default:
                File.CreateSymbolicLink(path, P("other.dat"));
                File.CreateSymbolicLink(P("other.dat"), path);
                break;
        }

        var result = DurableFile.Write(path, "new"u8);

        Assert.Equal(expected, result.Status);
        Assert.False(string.IsNullOrEmpty(result.Error));
        if (what == "read-only file")
        {
            Assert.Equal("old", File.ReadAllText(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead, File.GetUnixFileMode(path));
        }
        // Listing entries of every kind, links and folders included, shows that a refused write
        // leaves no temporary file.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(Folder), f => f.EndsWith(DurableFile.TempSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void OneHolderPerFolder_TheSecondIsToldWhoHasIt_AndTheLockEndsWithItsHolder()
    {
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(Folder, out var first, out _));
        using (first)
        {
            // The second attempt comes from the same process and is still refused, so the lock
            // holds between callers within one process too. That is also why the message names
            // this process's own id.
            Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(Folder, out var second, out var message));
            Assert.Null(second);
            Assert.Equal($"the data folder {Folder} is in use by another running instance of the game (process {Environment.ProcessId}); close it first or choose another folder with --data-dir.", message);
        }
        // Leaving the using block disposed the first holder, so the folder can be claimed again.
        // This lock is disposed by hand to free the folder.
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(Folder, out var third, out _));
        third!.Dispose();
    }

    /// <summary>
    /// The large file has 101 bytes against a cap of 100, one byte over. Links are followed, so the
    /// status describes the target: a linked file is read, a link to a device is refused and a link
    /// to nothing counts as missing.
    /// </summary>
    [Theory]
    [InlineData("pipe", UntrustedReadStatus.NotRegular)]
    [InlineData("device", UntrustedReadStatus.NotRegular)]
    [InlineData("folder", UntrustedReadStatus.Directory)]
    [InlineData("too large", UntrustedReadStatus.TooLarge)]
    [InlineData("link to a file", UntrustedReadStatus.Read)]
    [InlineData("dangling link", UntrustedReadStatus.Missing)]
    public void UntrustedRead_OpensOnlyRegularFilesUpToTheCap(string what, UntrustedReadStatus expected)
    {
        var path = P("service.json");
        switch (what)
        {
            // Opening a pipe for reading normally blocks until a writer appears, so a helper that
            // opened it plainly would hang here. Zero means the pipe was created.
            case "pipe": Assert.Equal(0, Fifo.Make(path)); break;
            // This device never reaches an end, so reading it to the end would not finish.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "too large": File.WriteAllBytes(path, new byte[101]); break;
            case "link to a file":
                File.WriteAllText(P("real.json"), "{}");
                File.CreateSymbolicLink(path, P("real.json"));
                break;
            default: File.CreateSymbolicLink(path, P("gone.json")); break;
        }

        var read = UntrustedFile.Read(path, maxBytes: 100);

        Assert.Equal(expected, read.Status);
        // For a status other than Read, Bytes must be empty and not null.
        if (expected == UntrustedReadStatus.Read) Assert.Equal("{}"u8.ToArray(), read.Bytes);
        else Assert.Empty(read.Bytes);
    }

    private static class Fifo
    {
        /// <summary>
        /// Calls into the .NET runtime's own native library. The path is marshalled as UTF-8, the
        /// form Unix file calls take here.
        /// </summary>
        [System.Runtime.InteropServices.DllImport("libSystem.Native", EntryPoint = "SystemNative_MkFifo")]
        private static extern int MkFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

        /// <summary>
        /// 0x1B6 is octal 666, read and write for user, group and others, before the process's
        /// umask removes bits; C# has no octal literals.
        /// </summary>
        public static int Make(string path) => MkFifo(path, 0x1B6);
    }
}
