/*
 * Defines how the game signs in and reads, writes, deletes or picks cloud saves, along with an
 * implementation that refuses all of it. Outcomes come back through callbacks whose first argument
 * tells success, so callers treat a platform that answers later and one that answers at once
 * alike. Load is a coroutine, which lets an implementation spread its sign-in over several frames.
 */
namespace HorizonMiner.Game;

/// <summary>The game services the game talks to: sign-in and the cloud copy of the game save.</summary>
public interface IGameService
{
    IEnumerator Load(bool debugLogging);
    void Login(Action<bool> success);
    void Logout(Action<bool> success);
    void GetSaveFromCloud(string filename, Action<bool, SC_GameSaveFile?> readCallback);
    void SetSaveToCloud(string filename, SC_GameSaveFile data, Action<bool> onSaved);
    void DeleteFromCloud(string filename, Action<bool> onDelete);
    /// <summary>
    /// False can also mean that the check could not be made, as in the variant below.
    /// </summary>
    void GetFileExsitsOnCloud(string filename, Action<bool> fileExistsCallback);
    void ShowPreviousSavesForSelection(bool showDeleteSaveOption, Action<bool, SC_GameSaveFile?> selectedSaveCallback);
    bool GetIsOnline();
    string GetUserName();
}

/// <summary>The variant for a platform without game services: every operation fails.</summary>
public class SC_IOSGameService : IGameService
{
    /// <summary>
    /// Ends at its first step, so no frame is spent waiting here.
    /// </summary>
    public IEnumerator Load(bool debugLogging) { yield break; }
    public void Login(Action<bool> success) => success?.Invoke(false);
    public void Logout(Action<bool> success) => success?.Invoke(false);
    /// <summary>
    /// The callback runs before this method returns, with null in place of a save.
    /// </summary>
    public void GetSaveFromCloud(string filename, Action<bool, SC_GameSaveFile?> readCallback) => readCallback?.Invoke(false, null);
    public void SetSaveToCloud(string filename, SC_GameSaveFile data, Action<bool> onSaved) => onSaved?.Invoke(false);
    public void DeleteFromCloud(string filename, Action<bool> onDelete) => onDelete?.Invoke(false);
    public void GetFileExsitsOnCloud(string filename, Action<bool> fileExistsCallback) => fileExistsCallback?.Invoke(false);
    public void ShowPreviousSavesForSelection(bool showDeleteSaveOption, Action<bool, SC_GameSaveFile?> selectedSaveCallback) => selectedSaveCallback?.Invoke(false, null);
    public bool GetIsOnline() => false;
    public string GetUserName() => "";
}
