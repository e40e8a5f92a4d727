namespace HorizonMiner.Game;

/// <summary>
/// What the save manager and the game services need from the message boxes. The UI's message service
/// implements it and sets <see cref="SC_U_MessageBoxes.Presenter"/>; message types use the values of the
/// UI's message types (Standard 0, Warning 1, Error 2, Loading 3).
/// </summary>
public interface SC_I_MessageBoxPresenter
{
    void ShowConfirmationMessage(int messageType, string table, string titleKey, string bodyKey, Action onConfirm, Action? onCancel);
    void ShowInformationMessage(int messageType, string table, string titleKey, string bodyKey, Action? onConfirm);
    /// <summary>An information box whose body takes arguments.</summary>
    void ShowInformationMessage(int messageType, string table, string titleKey, string bodyKey, Action? onConfirm, object?[] bodyArguments) =>
        ShowInformationMessage(messageType, table, titleKey, bodyKey, onConfirm);
    void ShowLoadingMessage(string table, string titleKey, string bodyKey);
    void CloseMessage();
}

/// <summary>
/// Message boxes for persistence and sign-in. Without a presenter (headless runs, or before the message
/// screen exists) nothing is shown and the safe answer is taken at once: a confirmation is declined, an
/// information box counts as acknowledged, so start-up never waits on a box nobody can see.
/// </summary>
public static class SC_U_MessageBoxes
{
    public const int Standard = 0;
    public const int Warning = 1;
    public const int Error = 2;
    public const int Loading = 3;

    public static SC_I_MessageBoxPresenter? Presenter { get; set; }

    public static void ShowConfirmationMessage(int messageType, string table, string titleKey, string bodyKey, Action onConfirm, Action? onCancel = null)
    {
        if (Presenter != null)
        {
            Presenter.ShowConfirmationMessage(messageType, table, titleKey, bodyKey, onConfirm, onCancel);
            return;
        }
        Log.Warning("SC_U_MessageBoxes: No message screen for " + titleKey + "; declined");
        onCancel?.Invoke();
    }

    public static void ShowInformationMessage(int messageType, string table, string titleKey, string bodyKey, Action? onConfirm = null)
    {
        if (Presenter != null)
        {
            Presenter.ShowInformationMessage(messageType, table, titleKey, bodyKey, onConfirm);
            return;
        }
        Log.Warning("SC_U_MessageBoxes: No message screen for " + titleKey + "; acknowledged");
        onConfirm?.Invoke();
    }

    public static void ShowInformationMessage(int messageType, string table, string titleKey, string bodyKey, Action? onConfirm, params object?[] bodyArguments)
    {
        if (Presenter != null)
        {
            Presenter.ShowInformationMessage(messageType, table, titleKey, bodyKey, onConfirm, bodyArguments);
            return;
        }
        Log.Warning("SC_U_MessageBoxes: No message screen for " + titleKey + "; acknowledged");
        onConfirm?.Invoke();
    }

    public static void ShowLoadingMessage(string table, string titleKey, string bodyKey) =>
        Presenter?.ShowLoadingMessage(table, titleKey, bodyKey);

    public static void CloseMessage() => Presenter?.CloseMessage();

    public static void ResetForTests() => Presenter = null;
}
