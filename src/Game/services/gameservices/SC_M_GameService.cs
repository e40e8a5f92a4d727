/*
 * Gives the game one place to reach its cloud saves and sign-in, whatever service lies behind it.
 * Load creates the service and runs its sign-in; the other methods pass their arguments on
 * unchanged. Before Load there is no service, and they answer with failure at once, so a caller
 * still gets its callback.
 */
namespace HorizonMiner.Game;

/// <summary>The game-services facade the game calls; it forwards to the active implementation.</summary>
public class SC_M_GameService : SC_BaseSingleton<SC_M_GameService>
{
    public bool EnabledDebugLogging = true;
    /// <summary>
    /// Null until Load runs, which is the case each forwarding method checks for.
    /// </summary>
    public IGameService? ActiveGameService;

    /// <summary>Makes the platform implementation active and waits for its sign-in at start.</summary>
    public IEnumerator Load()
    {
        // Set before the sign-in starts, so calls made during the wait already reach the service,
        // which applies its own sign-in check.
        ActiveGameService = new SC_AndroidGameService();
        yield return ActiveGameService.Load(EnabledDebugLogging);
    }

    public void Login(Action<bool> success)
    {
        if (ActiveGameService == null) { success?.Invoke(false); return; }
        ActiveGameService.Login(success);
    }

    public void Logout(Action<bool> success)
    {
        if (ActiveGameService == null) { success?.Invoke(false); return; }
        ActiveGameService.Logout(success);
    }

    public void GetSaveFromCloud(string filename, Action<bool, SC_GameSaveFile?> readCallback)
    {
        if (ActiveGameService == null) { readCallback?.Invoke(false, null); return; }
        ActiveGameService.GetSaveFromCloud(filename, readCallback);
    }

    public void SetSaveToCloud(string filename, SC_GameSaveFile data, Action<bool> onSaved)
    {
        if (ActiveGameService == null) { onSaved?.Invoke(false); return; }
        ActiveGameService.SetSaveToCloud(filename, data, onSaved);
    }

    public void DeleteFromCloud(string filename, Action<bool> onDelete)
    {
        if (ActiveGameService == null) { onDelete?.Invoke(false); return; }
        ActiveGameService.DeleteFromCloud(filename, onDelete);
    }

    public void ShowPreviousSavesForSelection(bool showDeleteSaveOption, Action<bool, SC_GameSaveFile?> selectedSaveCallback)
    {
        if (ActiveGameService == null) { selectedSaveCallback?.Invoke(false, null); return; }
        ActiveGameService.ShowPreviousSavesForSelection(showDeleteSaveOption, selectedSaveCallback);
    }

    /// <summary>
    /// False before Load as well as when the service reports no sign-in.
    /// </summary>
    public bool GetIsOnline() => ActiveGameService != null && ActiveGameService.GetIsOnline();

    /// <summary>
    /// Empty before Load, so callers need no null check.
    /// </summary>
    public string GetUserName() => ActiveGameService?.GetUserName() ?? "";
}
