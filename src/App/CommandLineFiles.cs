using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Platform.Files;

namespace HorizonMiner.App;

/// <summary>
/// The files and folders the command line names, checked before anything starts: a bad one is a bad
/// command line (exit 2) with one line naming the option, the path and, for a script, the line.
/// </summary>
internal sealed class CommandLineFiles
{
    /// <summary>Input scripts are hand-written; anything far larger is not one.</summary>
    public const long MaxScriptBytes = 16 * 1024 * 1024;

    public string DataFolder { get; private set; } = "";
    public FileLogSink? Log { get; private set; }
    public InputScript? Script { get; private set; }
    public string? RecordAudio { get; private set; }
    public string? RecordAudioBuses { get; private set; }

    /// <summary>Checks and opens what the options name; null with the one-line reason when one is bad.</summary>
    public static CommandLineFiles? Open(Options o, out string problem)
    {
        var files = new CommandLineFiles();
        problem = files.CheckDataFolder(o.DataDir) ?? files.CheckScript(o.Script) ?? files.CheckRecording(o)
                  ?? files.OpenLog(o.LogFile) ?? "";
        if (problem.Length == 0) return files;
        files.Log?.Dispose();
        return null;
    }

    private string? CheckDataFolder(string? option)
    {
        if (option == null)
        {
            DataFolder = ApplicationState.DefaultDataPath();
            return null;
        }
        var problem = Folder("--data-dir", option, out var full);
        if (problem == null) DataFolder = full;
        return problem;
    }

    /// <summary>The option's value as a full path, or the line saying why it is none.</summary>
    private static string? FullPath(string name, string value, out string full)
    {
        try { full = Path.GetFullPath(value); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = "";
            return $"{name} '{value}' is not a usable path: {ex.Message}";
        }
        return null;
    }

    /// <summary>A folder the option names, made when missing; the line saying why not when it cannot be.</summary>
    private static string? Folder(string name, string value, out string full)
    {
        if (FullPath(name, value, out full) is string bad) return bad;
        switch (UntrustedFile.KindOf(full))
        {
            case FileKind.Regular:
            case FileKind.Other:
                return $"{name} {full} is a file, not a folder.";
            case FileKind.Missing:
                try { Directory.CreateDirectory(full); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    return $"{name} {full} cannot be created: {ex.Message}";
                }
                break;
        }
        return null;
    }

    private string? CheckScript(string? option)
    {
        if (option == null) return null;
        var read = UntrustedFile.Read(option, MaxScriptBytes);
        switch (read.Status)
        {
            case UntrustedReadStatus.Read: break;
            case UntrustedReadStatus.Missing: return $"--script {option}: no such file.";
            case UntrustedReadStatus.Directory: return $"--script {option} is a folder, not a file.";
            default: return $"--script {option} cannot be read: {read.Error}.";
        }
        try
        {
            // Parse names the file and the line: "path:12: unknown command ...".
            Script = InputScript.Parse(System.Text.Encoding.UTF8.GetString(read.Bytes), option);
            return null;
        }
        catch (FormatException ex)
        {
            return "--script " + ex.Message;
        }
    }

    private string? CheckRecording(Options o)
    {
        if (o.RecordAudio != null)
        {
            if (FullPath("--record-audio", o.RecordAudio, out var full) is string bad) return bad;
            if (UntrustedFile.KindOf(full) == FileKind.Directory) return $"--record-audio {full} is a folder, not a file.";
            var folder = Path.GetDirectoryName(full);
            if (folder != null && UntrustedFile.KindOf(folder) != FileKind.Directory)
                return $"--record-audio {full}: its folder {folder} does not exist.";
            RecordAudio = full;
        }
        if (o.RecordAudioBuses != null)
        {
            if (Folder("--record-audio-buses", o.RecordAudioBuses, out var full) is string bad) return bad;
            RecordAudioBuses = full;
        }
        return null;
    }

    private string? OpenLog(string? option)
    {
        if (option == null) return null;
        if (FullPath("--log", option, out var full) is string bad) return bad;
        if (UntrustedFile.KindOf(full) == FileKind.Directory) return $"--log {full} is a folder, not a file.";
        var folder = Path.GetDirectoryName(full);
        if (folder != null && UntrustedFile.KindOf(folder) is FileKind.Regular or FileKind.Other)
            return $"--log {full}: {folder} is a file, not a folder.";
        try
        {
            Log = new FileLogSink(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--log {full} cannot be written: {ex.Message}";
        }
    }
}
