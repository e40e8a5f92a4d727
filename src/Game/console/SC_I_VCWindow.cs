namespace ZentoVisualCommands;

/// <summary>What the controller drives of the console window.</summary>
public interface SC_I_VCWindow
{
    void Initialise(SC_VCController controller);
    void ToggleWindow();
    void BackButtonClicked();
    void HomeButtonClicked();
    void SelectItemFromIndex(int index);
    void CloseButtonClicked();
    /// <summary>Whether the window's panel (the open state) is active.</summary>
    bool IsWindowPanelActive { get; }
}
