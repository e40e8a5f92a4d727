namespace HorizonMiner.Game;

/// <summary>
/// How one save file is written and how a refused write is told. A file that exists but could not be
/// opened or moved aside at load is never written over this session; a file marked read-only is left as
/// it is. Each refusal is an error once, then only noted, so a session of saves does not repeat it.
/// </summary>
internal sealed class SC_SaveFileWriter
{
    private readonly string _owner;
    private readonly string _savedLine;
    private readonly string _failedLine;
    private readonly string _readOnlyLine;
    private bool _blockReported;
    private bool _readOnlyReported;

    /// <param name="owner">The class that logs ("SC_GameSaveFile").</param>
    /// <param name="savedLine">Logged after a write.</param>
    /// <param name="failedLine">Logged before the path and error of a failed write.</param>
    /// <param name="readOnlyLine">Logged after "{owner}: {path} is read-only".</param>
    public SC_SaveFileWriter(string owner, string savedLine, string failedLine, string readOnlyLine)
    {
        _owner = owner;
        _savedLine = savedLine;
        _failedLine = failedLine;
        _readOnlyLine = readOnlyLine;
    }

    private string? _lastPath;
    private byte[]? _lastBytes;
    private long _lastLength;
    private DateTime _lastWrite;

    private bool Unchanged(string path, byte[] bytes)
    {
        if (_lastBytes == null || _lastPath != path || !bytes.AsSpan().SequenceEqual(_lastBytes)) return false;
        try
        {
            var file = new FileInfo(path);
            return file.Exists && !file.IsReadOnly && file.LinkTarget == null && file.Length == _lastLength && file.LastWriteTimeUtc == _lastWrite;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private void Remember(string path, byte[] bytes)
    {
        _lastPath = null;
        _lastBytes = null;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.LinkTarget != null) return;
            _lastLength = file.Length;
            _lastWrite = file.LastWriteTimeUtc;
            _lastPath = path;
            _lastBytes = bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>Why the file must not be written this session, or null.</summary>
    public string? BlockedReason { get; set; }

    /// <summary>Writes the bytes; false when nothing was written (the previous file stays).</summary>
    public bool Write(string path, byte[] bytes)
    {
        if (BlockedReason != null)
        {
            Log.Write(_blockReported ? LogLevel.Info : LogLevel.Error, _owner + ": Not saving, " + BlockedReason);
            _blockReported = true;
            return false;
        }
        // The same save again (start-up saves several times in a row): the file already holds these bytes,
        // synced, and nobody has touched it since, so the disk is spared the write and its flush.
        if (Unchanged(path, bytes))
        {
            Log.Info(_savedLine);
            return true;
        }
        switch (SC_SaveFileIO.WriteAtomic(path, bytes, out var error))
        {
            case SC_SaveFileIO.WriteOutcome.Written:
                Remember(path, bytes);
                Log.Info(_savedLine);
                return true;
            case SC_SaveFileIO.WriteOutcome.ReadOnly:
                // The player marked it read-only: respect that, and say so once.
                if (!_readOnlyReported) Log.Error(_owner + ": The file " + error + "; " + _readOnlyLine);
                _readOnlyReported = true;
                return false;
            default:
                Log.Error(_failedLine + " Exception: " + path + ": " + error);
                return false;
        }
    }
}
