/*
 * Loads sound banks into the mixer and gives the rest of the game volume, mute, one-shot and stop
 * calls. Load has to finish before Init, because it fetches the buses that the volume and mute
 * setters write to. LoadLocArea then swaps between the front-end and run banks as the game changes
 * area. Each bank is held twice, as an asset handle and as a bank inside the mixer, so unloading
 * one means releasing both. OnDestroy does this for whatever is left.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Game;

/// <summary>
/// The game's one adapter to the mixer for what is shared: the global banks from start-up on, the
/// front-end or run bank (never both), the five buses the settings control, one-shots by path, event
/// lengths and stopping everything.
/// </summary>
public sealed class SC_M_AudioManager : SC_BaseSingleton<SC_M_AudioManager>, SC_I_AppAudioManager
{
    public const string MasterBusPath = "bus:/Master";
    public const string MusicBusPath = "bus:/Master/Music";
    public const string SFXBusPath = "bus:/Master/SFX";
    /// <summary>
    /// Sits below the SFX bus, so a pause can mute the run's effects while other effects, such as
    /// interface sounds, keep their own setting.
    /// </summary>
    public const string SFXGameBusPath = "bus:/Master/SFX/SFXGame";
    public const string AmbienceBusPath = "bus:/Master/Ambience";

    public AssetReference GlobalBank = new("audio/Global.json");
    public AssetReference GlobalStringBank = new("audio/Global.strings.json");
    public AssetReference MetaBank = new("audio/Meta.json");
    public AssetReference GameBank = new("audio/Game.json");

    /// <summary>
    /// The handles are runtime state kept out of serialisation. IsValid on them tells LoadLocArea
    /// and OnDestroy whether there is something to release.
    /// </summary>
    [NonSerialized] public SC_S_AssetHandle<TextAsset> GlobalBankHandle;
    [NonSerialized] public SC_S_AssetHandle<TextAsset> GlobalStringBankHandle;
    [NonSerialized] public SC_S_AssetHandle<TextAsset> MetaBankHandle;
    [NonSerialized] public SC_S_AssetHandle<TextAsset> GameBankHandle;

    /// <summary>
    /// Null until Load has fetched it. The setters skip a null bus silently, so a volume set too
    /// early is lost and not applied later.
    /// </summary>
    [NonSerialized] public Bus? MasterBus;
    [NonSerialized] public Bus? MusicBus;
    [NonSerialized] public Bus? SFXBus;
    [NonSerialized] public Bus? SFXGameBus;
    [NonSerialized] public Bus? AmbienceBus;

    /// <summary>
    /// Looked up on each use and never cached, so it follows the current audio system; Require is
    /// for paths that cannot work without one.
    /// </summary>
    private static AudioMixer Mixer => AudioSystem.Require().Mixer;

    /// <summary>Start-up: the global banks, then the buses.</summary>
    public IEnumerator Load()
    {
        var assets = SC_AssetManager.Instance;
        if (assets != null)
        {
            GlobalBankHandle = assets.LoadAudioBank(GlobalBank);
            // Waits for the asset to finish loading, because LoadBank reads its name and text
            // straight afterwards.
            yield return GlobalBankHandle.AsyncHandle;
            LoadBank(GlobalBankHandle);

            GlobalStringBankHandle = assets.LoadAudioBank(GlobalStringBank);
            yield return GlobalStringBankHandle.AsyncHandle;
            LoadBank(GlobalStringBankHandle);
        }

        // Runs even when there is no asset manager, so the buses are still fetched without the
        // global banks.
        var mixer = Mixer;
        MasterBus = mixer.GetBus(MasterBusPath);
        MusicBus = mixer.GetBus(MusicBusPath);
        SFXBus = mixer.GetBus(SFXBusPath);
        SFXGameBus = mixer.GetBus(SFXGameBusPath);
        AmbienceBus = mixer.GetBus(AmbienceBusPath);
    }

    /// <summary>Applies the saved volumes and mute.</summary>
    public void Init()
    {
        Log.Info("SC_M_AudioManager: Loading audio settings");
        var settings = SC_SettingsSaveFile.Instance;
        // Volumes and mute are separate bus properties, so muting here keeps the saved master
        // volume for when the mute is lifted.
        SetMasterVolume(settings.MasterVolume);
        SetMusicVolume(settings.MusicVolume);
        SetSFXVolume(settings.SFXVolume);
        SetAmbienceVolume(settings.AmbienceVolume);
        SetMasterMute(settings.Mute);
    }

    /// <summary>Makes the bank of the area the loaded one, unloading the other area's bank first.</summary>
    public IEnumerator LoadLocArea(EAudioArea area)
    {
        var assets = SC_AssetManager.Existing;
        if (assets == null) yield break;
        // Global has no case: its banks are loaded by Load and stay, so asking for that area does
        // nothing.
        switch (area)
        {
            case EAudioArea.Meta:
                if (GameBankHandle.IsValid())
                {
                    // The mixer lets go first, because the bank's name is read from the asset
                    // behind the handle and the next line releases that handle.
                    Mixer.UnloadBank(BankName(GameBankHandle, "Game"));
                    assets.UnloadAudioBank(GameBankHandle);
                }
                MetaBankHandle = assets.LoadAudioBank(MetaBank);
                yield return MetaBankHandle.AsyncHandle;
                // The routine ends only after the bank is in the mixer, so a caller that waits for
                // it can play the area's sounds straight away.
                LoadBank(MetaBankHandle);
                break;
            case EAudioArea.Game:
                if (MetaBankHandle.IsValid())
                {
                    // Mirror of the Meta case: the old bank leaves before the new one is
                    // requested, so the two are not held together.
                    Mixer.UnloadBank(BankName(MetaBankHandle, "Meta"));
                    assets.UnloadAudioBank(MetaBankHandle);
                }
                GameBankHandle = assets.LoadAudioBank(GameBank);
                yield return GameBankHandle.AsyncHandle;
                LoadBank(GameBankHandle);
                break;
        }
    }

    /// <summary>Plays the event once at the world origin.</summary>
    public void Play(string eventRef) => Mixer.PlayOneShot(eventRef, Vector3.Zero);

    public void SetMasterVolume(float volume) { if (MasterBus != null) MasterBus.Volume = volume; }
    public void SetMusicVolume(float volume) { if (MusicBus != null) MusicBus.Volume = volume; }
    public void SetSFXVolume(float volume) { if (SFXBus != null) SFXBus.Volume = volume; }
    public void SetAmbienceVolume(float volume) { if (AmbienceBus != null) AmbienceBus.Volume = volume; }

    /// <summary>
    /// Mutes through the master bus, above the music, effects and ambience buses in the path tree,
    /// and leaves their own mute flags as they are.
    /// </summary>
    public void SetMasterMute(bool mute) { if (MasterBus != null) MasterBus.Mute = mute; }
    public void SetMusicMute(bool mute) { if (MusicBus != null) MusicBus.Mute = mute; }
    public void SetAmbienceMute(bool mute) { if (AmbienceBus != null) AmbienceBus.Mute = mute; }
    public void SetSFXGameMute(bool mute) { if (SFXGameBus != null) SFXGameBus.Mute = mute; }

    /// <summary>The state machine's pause mutes the run's effects.</summary>
    public void SetGameSFXMuted(bool muted) => SetSFXGameMute(muted);

    /// <summary>The event's length in seconds; 0 for an empty or unknown path.</summary>
    public float GetAudioEventSecondLength(string audioEvent) => Mixer.GetEventLengthMs(audioEvent) / 1000f;

    /// <summary>Stops every event under the master bus, letting each fade out.</summary>
    public void ForceStopAllEvents()
    {
        // Before Load the master bus is null, and the call then counts as BusNotFound: it is
        // logged and nothing is thrown.
        var result = MasterBus?.StopAllEvents(StopMode.AllowFadeOut) ?? AudioResult.BusNotFound;
        if (result != AudioResult.Ok)
            Log.Info("SC_M_AudioMamager: Trying to force stop all events on master bus, but got result: " + result);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Uses Current and not Require, since the audio system may already be gone at shutdown.
        var mixer = AudioSystem.Current?.Mixer;
        if (mixer != null)
        {
            // Banks are named directly here, without checking which are loaded; at most one of
            // Game and Meta is expected to be.
            mixer.UnloadBank("Global");
            mixer.UnloadBank("Global.strings");
            mixer.UnloadBank("Game");
            mixer.UnloadBank("Meta");
        }
        var assets = SC_AssetManager.Existing;
        // With the asset manager gone there is nobody to return the handles to, so the releases
        // are skipped.
        if (!assets.IsAlive()) return;
        if (GlobalBankHandle.IsValid()) assets.UnloadAudioBank(GlobalBankHandle);
        if (GlobalStringBankHandle.IsValid()) assets.UnloadAudioBank(GlobalStringBankHandle);
        if (GameBankHandle.IsValid()) assets.UnloadAudioBank(GameBankHandle);
        if (MetaBankHandle.IsValid()) assets.UnloadAudioBank(MetaBankHandle);
    }

    /// <summary>
    /// The fallback covers a valid handle whose asset did not load and so has no name to read.
    /// </summary>
    private static string BankName(SC_S_AssetHandle<TextAsset> handle, string fallback) => handle.Get()?.Name ?? fallback;

    /// <summary>Hands a loaded bank asset to the mixer; a failed load leaves its events silent.</summary>
    private static void LoadBank(SC_S_AssetHandle<TextAsset> handle)
    {
        var asset = handle.Get();
        // A failed bank is not fatal: the loading routine carries on and the game runs without
        // those sounds.
        if (asset == null)
        {
            Log.Warning("SC_M_AudioManager: bank " + handle.AsyncHandle.Key + " did not load; its sounds stay silent");
            return;
        }
        // The asset's name becomes the bank's name in the mixer, and OnDestroy unloads by fixed
        // names, so a renamed bank file needs those names changed too.
        Mixer.LoadBank(asset.Name, asset.Text, Path.Combine(Application.ContentPath, "audio"));
    }
}
