using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Platform.Files;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// Synthesised sounds kept on disk as PCM between starts (`$XDG_CACHE_HOME/HorizonMiner/sounds`), so a
/// start does not synthesise every bank again. An entry is named by a hash of what made it: the sound's
/// bank, name and whole recipe, the sample rate and the synthesiser build, so a changed recipe (or
/// synthesiser) makes a new entry. Entries are never trusted: only regular files within the size cap are
/// read, and one whose header, key, length, checksum or samples do not hold is made again and replaced.
/// The folder is kept under <see cref="MaxFolderBytes"/> by dropping the oldest entries. Several games may
/// share the folder: an entry is written to a temporary file of its own beside it and renamed into place
/// (a reader sees the old entry or the new one, whole), a writer that finds a whole entry already there
/// leaves it, and an entry another game drops meanwhile is simply missing.
/// </summary>
public sealed class SoundCache
{
    public const string Extension = ".pcm";
    /// <summary>What a writer's temporary file ends with ("ENTRY.pcm.GUID.tmp").</summary>
    public const string TempSuffix = ".tmp";
    private static readonly byte[] Magic = "HMPCM\u0001\0\0"u8.ToArray();
    private const int HeaderBytes = 8 + 32 + 4 + 4;   // magic, key hash, sample rate, sample count
    private const int ChecksumBytes = 32;
    /// <summary>Longest sound an entry may hold (a minute of mono at 48 kHz).</summary>
    public const int MaxSamples = 48000 * 60;
    public const long MaxEntryBytes = HeaderBytes + MaxSamples * 4L + ChecksumBytes;
    public long MaxFolderBytes { get; init; } = 64L * 1024 * 1024;

    private readonly object _writeLock = new();
    private static readonly byte[] Build = typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId.ToByteArray();

    public SoundCache(string folder) { Folder = folder; }

    public string Folder { get; }

    /// <summary>The folder the desktop keeps caches in: $XDG_CACHE_HOME/HorizonMiner/sounds, else ~/.cache/HorizonMiner/sounds.</summary>
    public static string DefaultFolder()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "HorizonMiner", "sounds");
    }

    /// <summary>
    /// The kept samples for this key, or samples made now by <paramref name="make"/> (and kept for next time).
    /// Safe to call from several threads at once; a refused entry is reported through <paramref name="warn"/>
    /// (the log, when none is given).
    /// </summary>
    public float[] GetOrMake(string key, int sampleRate, Func<float[]> make, Action<string>? warn = null)
    {
        var hash = Hash(key, sampleRate);
        var path = Path.Combine(Folder, Convert.ToHexString(hash).ToLowerInvariant() + Extension);
        var kept = TryRead(path, hash, sampleRate, warn ?? Log.Warning);
        if (kept != null) return kept;
        var samples = make();
        // Kept off the main thread: the disk's flush must not hold up the start it speeds up next time.
        if (samples.Length <= MaxSamples)
        {
            lock (_pendingLock)
                _pending = _pending.ContinueWith(_ => Write(path, hash, sampleRate, samples), TaskScheduler.Default);
        }
        return samples;
    }

    private readonly object _pendingLock = new();
    private Task _pending = Task.CompletedTask;

    /// <summary>Waits until every entry made so far is on disk (or failed to be written); false when the time ran out first.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task pending;
        lock (_pendingLock) pending = _pending;
        return pending.Wait(timeout);
    }

    private static byte[] Hash(string key, int sampleRate)
    {
        var text = Encoding.UTF8.GetBytes(key);
        var input = new byte[text.Length + Build.Length + 4];
        text.CopyTo(input, 0);
        Build.CopyTo(input, text.Length);
        BinaryPrimitives.WriteInt32LittleEndian(input.AsSpan(text.Length + Build.Length), sampleRate);
        return SHA256.HashData(input);
    }

    private static float[]? TryRead(string path, byte[] hash, int sampleRate, Action<string> warn)
    {
        var read = UntrustedFile.Read(path, MaxEntryBytes);
        if (read.Status == UntrustedReadStatus.Missing) return null;
        // Dropped by another game's trim between the look and the open: missing, not damaged.
        if (read.Status == UntrustedReadStatus.CannotOpen && UntrustedFile.KindOf(path) == FileKind.Missing) return null;
        string? problem = read.IsRead ? Check(read.Bytes, hash, sampleRate) : read.Error;
        if (problem == null) return Samples(read.Bytes);
        warn("SoundCache: " + path + " is not a usable entry (" + problem + "); it is made again.");
        return null;
    }

    /// <summary>Why the bytes are not an entry for this key, or null when they are.</summary>
    internal static string? Check(byte[] b, byte[] hash, int sampleRate)
    {
        if (b.Length < HeaderBytes + ChecksumBytes) return "too short";
        if (!b.AsSpan(0, 8).SequenceEqual(Magic)) return "not a sound cache entry";
        if (!b.AsSpan(8, 32).SequenceEqual(hash)) return "made for another sound";
        if (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)) != sampleRate) return "another sample rate";
        int count = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(44));
        if (count < 0 || count > MaxSamples || b.Length != HeaderBytes + count * 4L + ChecksumBytes) return "a wrong length";
        var sum = SHA256.HashData(b.AsSpan(0, HeaderBytes + count * 4));
        if (!b.AsSpan(HeaderBytes + count * 4).SequenceEqual(sum)) return "a wrong checksum";
        return InRange(b.AsSpan(HeaderBytes, count * 4)) ? null : "samples out of range";
    }

    /// <summary>Whether every little-endian float is finite and within ±16 (a NaN or an infinity fails the comparison).</summary>
    private static bool InRange(ReadOnlySpan<byte> bytes)
    {
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = 0; i < bytes.Length; i += 4)
            {
                float s = BinaryPrimitives.ReadSingleLittleEndian(bytes[i..]);
                if (!(MathF.Abs(s) <= 16f)) return false;
            }
            return true;
        }
        var floats = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes);
        var limit = new Vector<float>(16f);
        int n = 0;
        for (; n + Vector<float>.Count <= floats.Length; n += Vector<float>.Count)
            if (!Vector.LessThanOrEqualAll(Vector.Abs(new Vector<float>(floats[n..])), limit)) return false;
        for (; n < floats.Length; n++)
            if (!(MathF.Abs(floats[n]) <= 16f)) return false;
        return true;
    }

    private static float[] Samples(byte[] b)
    {
        int count = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(44));
        var bytes = b.AsSpan(HeaderBytes, count * 4);
        if (BitConverter.IsLittleEndian) return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes).ToArray();
        var samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 4)..]);
        return samples;
    }

    internal static byte[] Encode(byte[] hash, int sampleRate, float[] samples)
    {
        var b = new byte[HeaderBytes + samples.Length * 4 + ChecksumBytes];
        Magic.CopyTo(b, 0);
        hash.CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(44), samples.Length);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(HeaderBytes + i * 4), samples[i]);
        SHA256.HashData(b.AsSpan(0, HeaderBytes + samples.Length * 4), b.AsSpan(HeaderBytes + samples.Length * 4));
        return b;
    }

    /// <summary>How long a temporary file may stand before a trim takes it for one a killed game left.</summary>
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(10);

    private void Write(string path, byte[] hash, int sampleRate, float[] samples)
    {
        string? temp = null;
        try
        {
            lock (_writeLock)
            {
                Directory.CreateDirectory(Folder);
                // Another game sharing the folder made it meanwhile: a whole entry is left as it stands.
                if (IsWholeEntry(path, hash, sampleRate)) return;
                // A name of its own for every writer; the rename then replaces whatever stands at the entry's
                // name (a link itself, never written through; a folder refuses it and is left alone). A cache
                // needs no sync to the disk: an entry a crash leaves torn fails its checks and is made again.
                temp = path + "." + Guid.NewGuid().ToString("N") + TempSuffix;
                using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
                    fs.Write(Encode(hash, sampleRate, samples));
                File.Move(temp, path, overwrite: true);
                temp = null;
                Trim(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("SoundCache: " + path + " could not be written: " + ex.Message);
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

    /// <summary>Whether a regular file (not a link) at the path is a whole entry for this key.</summary>
    private static bool IsWholeEntry(string path, byte[] hash, int sampleRate)
    {
        if (new FileInfo(path).LinkTarget != null) return false;
        var read = UntrustedFile.Read(path, MaxEntryBytes);
        return read.IsRead && Check(read.Bytes, hash, sampleRate) == null;
    }

    /// <summary>
    /// Drops the oldest entries (never the one just written) while the folder is over its cap, and the
    /// temporary files killed writers left. Another game may drop the same files at the same time: one
    /// already gone is passed over.
    /// </summary>
    private void Trim(string keep)
    {
        var folder = new DirectoryInfo(Folder);
        var entries = new List<(FileInfo File, long Length, DateTime Written)>();
        foreach (var f in folder.EnumerateFiles("*" + Extension))
        {
            try
            {
                if (f.LinkTarget == null) entries.Add((f, f.Length, f.LastWriteTimeUtc));
            }
            catch (IOException) { }
        }
        entries.Sort((a, b) => a.Written.CompareTo(b.Written));
        long total = 0;
        foreach (var e in entries) total += e.Length;
        var kept = Path.GetFullPath(keep);
        foreach (var e in entries)
        {
            if (total <= MaxFolderBytes) break;
            if (string.Equals(e.File.FullName, kept, StringComparison.Ordinal)) continue;
            total -= e.Length;
            TryDelete(e.File);
        }
        var stale = DateTime.UtcNow - StaleTemporary;
        foreach (var f in folder.EnumerateFiles("*" + Extension + ".*" + TempSuffix))
        {
            try
            {
                if (f.LinkTarget == null && f.LastWriteTimeUtc < stale) TryDelete(f);
            }
            catch (IOException) { }
        }
    }

    private static void TryDelete(FileInfo f)
    {
        try { f.Delete(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
