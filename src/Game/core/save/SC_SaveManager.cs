using System.Globalization;

namespace HorizonMiner.Game;

/// <summary>
/// Every change of saved game state goes through here with a reason: the change is announced, the local
/// save written, and for the reasons that matter a cloud copy uploaded. At start it loads the local save
/// and offers a newer cloud copy to the player; it also recovers a save picked from the cloud.
/// </summary>
public class SC_SaveManager : SC_BaseSingleton<SC_SaveManager>
{
    public const string GAME_SAVE_CLOUD_FILENAME = "VRKSaveV2.dat";

    public bool AllowSavesToBeDeletedFromCloud;
    public bool SavesLoaded;

    /// <summary>Replaces the bootstrap's restart (tests).</summary>
    public static Action? RestartApplicationHandler;

    /// <summary>
    /// Saves with a reason. The callback, when given, is called exactly once: true only when a cloud copy
    /// was written, false on every other path (including reasons that do not upload).
    /// </summary>
    public void SaveGameData(EGameSaveType gameSaveType, Action<bool>? OnCloudSaveComplete)
    {
        SC_U_Messenger<EGameSaveType>.Broadcast(SC_U_MessengerEvents.GAME_SAVE_UPDATED, gameSaveType, EMessengerMode.DONT_REQUIRE_LISTENER);
        var save = SC_GameSaveFile.Instance;
        save.Save(true);

        var service = SC_M_GameService.Existing;
        bool online = service != null && service.GetIsOnline();
        bool cloudEnabled = SC_SettingsSaveFile.Instance.CloudSaveEnabled;
        if (online && cloudEnabled)
        {
            if (gameSaveType != EGameSaveType.SectionComplete && gameSaveType != EGameSaveType.ResourcesGained)
            {
                OnCloudSaveComplete?.Invoke(false);
                return;
            }
            bool answered = false;
            service!.SetSaveToCloud(GetCloudGameSaveFilename(), save, ok =>
            {
                if (answered) return;
                answered = true;
                Log.Info(ok ? "SC_M_SaveManager: Saved game save to cloud" : "SC_M_SaveManager: Unable to save game save to cloud");
                OnCloudSaveComplete?.Invoke(ok);
            });
            return;
        }
        Log.Info(!cloudEnabled
            ? "SC_SaveManager: Cloud saves not enabled, unable to save to cloud"
            : "SC_SaveManager: Game Service not online, unable to save game cloud save");
        OnCloudSaveComplete?.Invoke(false);
    }

    /// <summary>Start-up: loads the local save, then compares it with its cloud copy when signed in with cloud saves on.</summary>
    public IEnumerator LoadSaves()
    {
        SC_GameSaveFile.Instance.Load();
        var service = SC_M_GameService.Instance;
        if (service == null || !service.GetIsOnline())
        {
            Log.Info("SC_SaveManager: Game Service not logged in, unable to load cloud saves");
            SavesLoaded = true;
            yield break;
        }
        if (!SC_SettingsSaveFile.Instance.CloudSaveEnabled)
        {
            Log.Info("SC_SaveManager: Cloud saves not enabled, unable to load cloud saves");
            SavesLoaded = true;
            yield break;
        }
        service.GetSaveFromCloud(GetCloudGameSaveFilename(), OnCloudSaveRead);
        while (!SavesLoaded) yield return null;
    }

    private void OnCloudSaveRead(bool success, SC_GameSaveFile? cloud)
    {
        if (SavesLoaded) return;
        var local = SC_GameSaveFile.Instance;
        if (!success || cloud == null)
        {
            Log.Info("SC_SaveManager: Failed to find or read save game from cloud");
            SavesLoaded = true;
            return;
        }
        if (cloud.LastSaveTime < local.LastSaveTime)
        {
            Log.Info("SC_SaveManager: Local save is later than cloud, using local save");
            SavesLoaded = true;
            return;
        }
        if (cloud.LastSaveTime == local.LastSaveTime || local.IsNewGame)
        {
            Log.Info("SC_SaveManager: Local and cloud save in-sync, using local data");
            SavesLoaded = true;
            return;
        }
        // The cloud copy is newer: only the player may replace the local save with it.
        SC_U_MessageBoxes.ShowConfirmationMessage(SC_U_MessageBoxes.Warning, "Global", "CloudSave_Title", "CloudSave_New_Body",
            () =>
            {
                SC_GameSaveFile.Instance.SetSaveData(cloud);
                SC_GameSaveFile.Instance.Save(true);
                Log.Info("SC_SaveManager: Overwritten game save from the cloud");
                SavesLoaded = true;
            },
            () => SavesLoaded = true);
    }

    public void SaveSettingData() => SC_SettingsSaveFile.Instance.Save();

    /// <summary>Deletes the game save, and the settings too when the settings ask for it.</summary>
    public void DeleteSaves()
    {
        SC_GameSaveFile.Delete();
        if (SC_SettingsSaveFile.Instance.ShouldDeleteSettingsOnRestart) SC_SettingsSaveFile.Delete();
    }

    /// <summary>Opens the cloud picker; a picked save replaces the local one and the application restarts.</summary>
    public void RecoverGameSave()
    {
        var service = SC_M_GameService.Existing;
        if (service == null)
        {
            ShowRecoverError();
            return;
        }
        service.ShowPreviousSavesForSelection(AllowSavesToBeDeletedFromCloud, (success, picked) =>
        {
            if (!success || picked == null)
            {
                ShowRecoverError();
                return;
            }
            SC_GameSaveFile.Instance.SetSaveData(picked);
            SC_GameSaveFile.Instance.Save(true);
            SC_U_MessageBoxes.ShowInformationMessage(SC_U_MessageBoxes.Standard, "Global", "RecoverSaveSuccessTitle", "RecoverSaveSuccessBody",
                RestartApplication);
        });
    }

    private static void ShowRecoverError() =>
        SC_U_MessageBoxes.ShowInformationMessage(SC_U_MessageBoxes.Error, "Global", "RecoverSaveErrorTitle", "RecoverSaveErrorBody", null);

    private static void RestartApplication()
    {
        if (RestartApplicationHandler != null)
        {
            RestartApplicationHandler();
            return;
        }
        var bootstrap = SC_Bootstrap.Existing;
        if (bootstrap != null) bootstrap.RestartApplication();
        else Log.Warning("SC_SaveManager: No bootstrap to restart the application; the recovered save loads at the next start");
    }

    public string GetCloudGameSaveFilename() =>
        SC_GameSaveFile.Instance.InitialCreationTime.ToString(CultureInfo.InvariantCulture) + "-" + GAME_SAVE_CLOUD_FILENAME;
}
