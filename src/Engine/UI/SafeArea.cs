namespace HorizonMiner.Engine.UI;

/// <summary>
/// The part of the screen free of notches and rounded corners, in pixels from the bottom-left.
/// A desktop window has no insets; a host (or a test) may set one.
/// </summary>
public static class ScreenSafeArea
{
    private static Rect? _override;

    public static Rect Get(int screenWidth, int screenHeight) => _override ?? new Rect(0, 0, screenWidth, screenHeight);

    public static void Set(Rect? safeArea) => _override = safeArea;
}
