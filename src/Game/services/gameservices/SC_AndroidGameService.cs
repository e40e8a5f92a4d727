/*
 * Signs the player in through the platform client and moves game saves between the game and the
 * cloud. Load must run first, because it obtains the client that the other operations depend on;
 * until then they report failure. Each cloud operation checks the sign-in, then chains client
 * callbacks: open the file by name, then read, commit or delete it. A step that fails logs the
 * reason and ends the chain by answering the caller's callback with false, so later steps may rely
 * on the earlier ones. Both ways of reading a save end in the same decoding step.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.GameServices;

namespace HorizonMiner.Game;

/// <summary>
/// Game services over the platform's client: sign-in at start with one retry after a network error, and
/// the cloud copy of the game save (opened from the network, most recently saved copy wins). Cloud bytes
/// are untrusted: they are decoded only into the game-save classes and checked before use.
/// </summary>
public class SC_AndroidGameService : IGameService
{
    public const string PickerTitle = "Select Save To Recover To";
    private const int PickerMaxSaves = 99;
    /// <summary>
    /// The whole name must be one or more digits, a hyphen and the save manager's cloud filename:
    /// 12- followed by that filename passes, the filename alone does not. Escape makes characters
    /// such as a dot in the constant match only themselves.
    /// </summary>
    private static readonly Regex CloudSaveName = new("^[0-9]+-" + Regex.Escape(SC_SaveManager.GAME_SAVE_CLOUD_FILENAME) + "$", RegexOptions.CultureInvariant);

    /// <summary>Activates the platform's client (null when that fails). Tests and hosts replace it.</summary>
    public static Func<IGameServicesClient?> PlatformFactory = DefaultPlatform;

    /// <summary>
    /// Stays null until Load has run, and is null again when activation fails.
    /// </summary>
    public IGameServicesClient? PlatformInstance;

    private static IGameServicesClient? DefaultPlatform()
    {
        // The install step comes first because the client is read from the platform services right
        // after it.
        PlatformServices.EnsureInstalled();
        return PlatformServices.GameServices;
    }

    /// <summary>
    /// The factory is static and outlives an instance, so a replacement would otherwise carry over
    /// into the next test.
    /// </summary>
    public static void ResetForTests() => PlatformFactory = DefaultPlatform;

    /// <summary>
    /// Asked anew at each use, since the player can sign in or out between two calls.
    /// </summary>
    private bool IsSignedIn => PlatformInstance != null && PlatformInstance.IsAuthenticated;

    /// <summary>
    /// Activates the client, signs in and holds the calling coroutine until the player has
    /// dismissed a possible failure notice. It returns no result; callers learn the outcome from
    /// GetIsOnline.
    /// </summary>
    public IEnumerator Load(bool debugLogging)
    {
        // Only these three kinds of exception count as a failed activation; others pass on to
        // whoever runs the coroutine. The block holds no yield, because C# forbids one in a try
        // that has a catch.
        try
        {
            PlatformInstance = PlatformFactory();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("SC_AndroidGameService: Activation failed: " + ex.Message);
            PlatformInstance = null;
        }
        // Reached both when the factory returned null and when it threw. Load then ends without a
        // message to the player.
        if (PlatformInstance == null)
        {
            Log.Error("SC_AndroidGameService: Unable to activate, platformInstance is null");
            yield break;
        }
        PlatformInstance.DebugLogging = debugLogging;
        // An existing sign-in needs neither the waiting message nor a prompt.
        if (PlatformInstance.IsAuthenticated) yield break;

        SC_U_MessageBoxes.ShowLoadingMessage("Global", "GameServiceAndroidSignInWaitTitle", "GameServiceAndroidSignInWaitBody");
        // Shared between the callbacks and the loop below, which polls it once per frame. If the
        // callback runs at once, the loop does not wait at all.
        bool settled = false;
        // The callbacks and the final check keep to this one client, even if the public field is
        // changed while they wait.
        var platform = PlatformInstance;
        platform.Authenticate(SignInInteractivity.CanPromptOnce, status =>
        {
            Log.Info("SC_AndroidGameService: Authentication result - " + status);
            // Any result but a network error is final, whether success or refusal. Only a network
            // error leaves the flag unset, so that the loop goes on waiting for the second
            // attempt.
            if (status != SignInStatus.NetworkError)
            {
                settled = true;
                return;
            }
            platform.Authenticate(SignInInteractivity.CanPromptOnce, second =>
            {
                Log.Info("SC_AndroidGameService: Secondary authentication result - " + second);
                // Set whatever the second result is, which limits the sign-in to two attempts.
                settled = true;
            });
        });
        while (!settled) yield return null;
        // The waiting message is closed before the failure notice may open, so that this call
        // cannot close the notice instead.
        SC_U_MessageBoxes.CloseMessage();

        // Goes by the client's own state, which covers the first and the second attempt alike.
        if (!platform.IsAuthenticated)
        {
            // Keeps Load from finishing until the player confirms the notice.
            bool acknowledged = false;
            SC_U_MessageBoxes.ShowInformationMessage(SC_U_MessageBoxes.Standard, "Global",
                "GameServiceAndroidNotAuthenticatedTitle", "GameServiceAndroidNotAuthenticatedBody", () => acknowledged = true);
            while (!acknowledged) yield return null;
        }
    }

    /// <summary>
    /// Sign-in on request: it may prompt each time, unlike the one at start, and makes a single
    /// attempt. False is also the answer when the player is already signed in, so it does not prove
    /// that nobody is.
    /// </summary>
    public void Login(Action<bool> success)
    {
        if (PlatformInstance != null && !PlatformInstance.IsAuthenticated)
        {
            PlatformInstance.Authenticate(SignInInteractivity.CanPromptAlways, status =>
            {
                Log.Info("SC_AndroidGameService: Authentication result - " + status);
                success?.Invoke(status == SignInStatus.Success);
            });
            return;
        }
        Log.Error(PlatformInstance != null ? "SC_AndroidGameService: User is already authenticated" : "SC_AndroidGameService: Unable to login, no platform");
        success?.Invoke(false);
    }

    /// <summary>
    /// SignOut gives no result here, so true means that it was called while a player was signed in.
    /// </summary>
    public void Logout(Action<bool> success)
    {
        if (PlatformInstance != null && PlatformInstance.IsAuthenticated)
        {
            PlatformInstance.SignOut();
            success?.Invoke(true);
            return;
        }
        Log.Error(PlatformInstance != null ? "SC_AndroidGameService: User is already logged out" : "SC_AndroidGameService: Unable to logout, no platform");
        success?.Invoke(false);
    }

    public bool GetIsOnline() => IsSignedIn;

    /// <summary>
    /// Gives an empty string, not null, when there is no client or it has no name.
    /// </summary>
    public string GetUserName() => PlatformInstance?.UserName ?? "";

    /// <summary>
    /// Opens, reads and decodes in nested callbacks. The caller gets true only together with a
    /// save, and false together with null.
    /// </summary>
    public void GetSaveFromCloud(string filename, Action<bool, SC_GameSaveFile?> readCallback)
    {
        if (!IsSignedIn)
        {
            Log.Error("SC_AndroidGameService: Unable to get cloud save, no platform or not authenticated for " + filename);
            readCallback?.Invoke(false, null);
            return;
        }
        // Captured once, so that the file is read through the client that opened it.
        var platform = PlatformInstance!;
        platform.OpenWithAutomaticConflictResolution(filename, ConflictResolution.UseMostRecentlySaved, (status, game) =>
        {
            if (status != SavedGameRequestStatus.Success || game == null)
            {
                Log.Error("SC_AndroidGameService: Unable to open save file for " + filename);
                readCallback?.Invoke(false, null);
                return;
            }
            platform.ReadBinaryData(game, (readStatus, bytes) =>
            {
                if (readStatus != SavedGameRequestStatus.Success)
                {
                    Log.Error("SC_AndroidGameService: Unable to read save file data for " + filename);
                    readCallback?.Invoke(false, null);
                    return;
                }
                // A file without content counts as no save; this is not logged as an error, unlike
                // a failed read.
                if (bytes == null || bytes.Length == 0)
                {
                    readCallback?.Invoke(false, null);
                    return;
                }
                var save = Decode(bytes, filename);
                // The flag is taken from the decoded result, so bytes that were read well but hold
                // no valid save still report false.
                readCallback?.Invoke(save != null, save);
            });
        });
    }

    /// <summary>
    /// Opens the file under this name, then commits the new content to it. True is reported only
    /// once the commit has succeeded.
    /// </summary>
    public void SetSaveToCloud(string filename, SC_GameSaveFile data, Action<bool> onSaved)
    {
        if (!IsSignedIn)
        {
            Log.Error("SC_AndroidGameService: Unable to save cloud save, no platform or not authenticated for " + filename);
            onSaved?.Invoke(false);
            return;
        }
        var platform = PlatformInstance!;
        platform.OpenWithAutomaticConflictResolution(filename, ConflictResolution.UseMostRecentlySaved, (status, game) =>
        {
            if (status != SavedGameRequestStatus.Success || game == null)
            {
                Log.Error("SC_AndroidGameService: Unable to open file to save for " + filename);
                onSaved?.Invoke(false);
                return;
            }
            // Description, play time and bytes are all taken from the save here, after the file
            // has opened. Changes made to the object between the call and this point are therefore
            // stored too.
            platform.CommitUpdate(game, BuildDescription(data), data.GetTimePlayed(), data.ToBytes(), (commitStatus, _) =>
            {
                if (commitStatus != SavedGameRequestStatus.Success)
                {
                    Log.Error("SC_AndroidGameService: Unable to save data for " + filename);
                    onSaved?.Invoke(false);
                    return;
                }
                onSaved?.Invoke(true);
            });
        });
    }

    /// <summary>"Last Saved: " and the local date and time, then the lifetime credits on a second line.</summary>
    public static string BuildDescription(SC_GameSaveFile data) =>
        "Last Saved: " + Time.Now.ToString(CultureInfo.CurrentCulture) +
        "\nTotal Credit Value: " + string.Format(CultureInfo.CurrentCulture, "{0:#,##0.##}", data.GetTotalAccumulatedCredits());

    /// <summary>
    /// The client deletes by file handle, not by name, so the file has to be opened first.
    /// </summary>
    public void DeleteFromCloud(string filename, Action<bool> onDelete)
    {
        if (!IsSignedIn)
        {
            Log.Error("SC_AndroidGameService: Unable to delete file, no platform or not authenticated for " + filename);
            onDelete?.Invoke(false);
            return;
        }
        var platform = PlatformInstance!;
        platform.OpenWithAutomaticConflictResolution(filename, ConflictResolution.UseMostRecentlySaved, (status, game) =>
        {
            if (status != SavedGameRequestStatus.Success || game == null)
            {
                Log.Error("SC_AndroidGameService: Unable to open file to delete for " + filename);
                onDelete?.Invoke(false);
                return;
            }
            // Delete returns no status to this code; the true that follows means that the deletion
            // was requested.
            platform.Delete(game);
            onDelete?.Invoke(true);
        });
    }

    /// <summary>
    /// Looks through the list of saved games instead of opening the file. False stands for a
    /// missing file as well as for a failed check.
    /// </summary>
    public void GetFileExsitsOnCloud(string filename, Action<bool> fileExistsCallback)
    {
        if (!IsSignedIn)
        {
            Log.Error("SC_AndroidGameService: Unable to check if file exists, no platform or not authenticated for " + filename);
            fileExistsCallback?.Invoke(false);
            return;
        }
        PlatformInstance!.FetchAllSavedGames((status, games) =>
        {
            if (status != SavedGameRequestStatus.Success)
            {
                Log.Error("SC_AndroidGameService: Unable to fetch save games to check if one exists for " + filename);
                fileExistsCallback?.Invoke(false);
                return;
            }
            bool found = false;
            // Names are compared character by character with case, so two names that differ only
            // in case are different files.
            foreach (var g in games)
                if (string.Equals(g.Filename, filename, StringComparison.Ordinal)) { found = true; break; }
            fileExistsCallback?.Invoke(found);
        });
    }

    /// <summary>
    /// Lets the player pick a save, then opens, reads and decodes it like GetSaveFromCloud. The
    /// result goes only to the callback; nothing is stored here.
    /// </summary>
    public void ShowPreviousSavesForSelection(bool showDeleteSaveOption, Action<bool, SC_GameSaveFile?> selectedSaveCallback)
    {
        if (!IsSignedIn)
        {
            Log.Error("SC_AndroidGameService: Unable to recover saves, no platform or not authenticated");
            selectedSaveCallback?.Invoke(false, null);
            return;
        }
        var platform = PlatformInstance!;
        platform.ShowSelectSavedGameUI(PickerTitle, PickerMaxSaves, false, showDeleteSaveOption, (status, picked) =>
        {
            // Every outcome but a selection ends here, including a picker closed without a choice.
            if (status != SelectUIStatus.SavedGameSelected || picked == null)
            {
                Log.Error("SC_AndroidGameService: Selection of save game for recovery failed");
                selectedSaveCallback?.Invoke(false, null);
                return;
            }
            // Only our own cloud names are taken; anything else is not a game save.
            if (!CloudSaveName.IsMatch(picked.Filename))
            {
                Log.Error("SC_AndroidGameService: Selected save is not a game save: " + picked.Filename);
                selectedSaveCallback?.Invoke(false, null);
                return;
            }
            // The pick supplies only the name. The file is opened again under it, with the same
            // conflict rule as an ordinary read.
            platform.OpenWithAutomaticConflictResolution(picked.Filename, ConflictResolution.UseMostRecentlySaved, (openStatus, game) =>
            {
                if (openStatus != SavedGameRequestStatus.Success || game == null)
                {
                    Log.Error("SC_AndroidGameService: Unable to open save file for data recovery");
                    selectedSaveCallback?.Invoke(false, null);
                    return;
                }
                platform.ReadBinaryData(game, (readStatus, bytes) =>
                {
                    if (readStatus != SavedGameRequestStatus.Success)
                    {
                        Log.Error("SC_AndroidGameService: Unable to read save file data for recovery");
                        selectedSaveCallback?.Invoke(false, null);
                        return;
                    }
                    if (bytes == null || bytes.Length == 0)
                    {
                        selectedSaveCallback?.Invoke(false, null);
                        return;
                    }
                    var save = Decode(bytes, picked.Filename);
                    selectedSaveCallback?.Invoke(save != null, save);
                });
            });
        });
    }

    /// <summary>
    /// Turns cloud bytes into a save, or into null with the reason in the log. Both reading paths
    /// pass the null on as a failure, so the filename is needed here only for the warning.
    /// </summary>
    private static SC_GameSaveFile? Decode(byte[] bytes, string filename)
    {
        var save = SC_GameSaveFile.FromBytes(bytes, out var error);
        if (save == null) Log.Warning("SC_AndroidGameService: Cloud save " + filename + " is not a game save: " + error);
        return save;
    }
}
