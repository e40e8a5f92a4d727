using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// The game booted headless, offline, from a data folder of its own that holds what a returning player
/// leaves: settings that skip the cinematics and a save the benchmark shapes. The frame benchmarks of the
/// front end step <see cref="Host"/>; an empty world stepped by the same kind of host is their reference.
/// </summary>
public sealed class FrontEndBoot : IDisposable
{
    public readonly HeadlessHost Host = new();
    private readonly string _folder;

    public FrontEndBoot(string name, Action<SC_GameSaveFile> shapeSave)
    {
        Environment.SetEnvironmentVariable(PlatformServices.NetworkEnvironmentVariable, "offline");
        Fonts.Folder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        _folder = Path.Combine(Path.GetTempPath(), "hm-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Host.World.App.PersistentDataPath = _folder;

        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.ShouldSkipCinematics = true;
        settings.Save();
        SC_SettingsSaveFile.ResetForTests();
        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        shapeSave(save);
        save.Save(false);
        // The boot reads both back from the folder, as a start does.
        SC_GameSaveFile.ResetForTests();

        GameContent.RegisterScenes(Host.World);
        GameContent.Boot(Host.World);
    }

    /// <summary>Steps until <paramref name="up"/> holds; a setup that never gets there stops the benchmark.</summary>
    public void StepUntil(Func<bool> up, int frames, string what)
    {
        if (!Host.StepUntil(up, frames)) throw new InvalidOperationException(what + " did not come up within " + frames + " frames");
    }

    /// <summary>A host stepping an empty world, warmed up: the reference frame.</summary>
    public static HeadlessHost EmptyWorld()
    {
        var empty = new HeadlessHost();
        empty.StepFrames(10);
        return empty;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameContent.ResetForTests();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
