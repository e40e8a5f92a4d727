using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.UI;

/// <summary>
/// The interface's visual language: colours (the warning colours come from the UI global data),
/// text sizes and the two font choices. Every screen builds with these so the game looks of a piece.
/// </summary>
public static class UIStyle
{
    private static Color H(string hex) { Color.TryParseHex(hex, out var c); return c; }

    public static readonly Color Space = H("#070a17");
    public static readonly Color Dim = new(0.01f, 0.02f, 0.06f, 0.72f);
    public static readonly Color PanelFill = H("#141a30");
    public static readonly Color PanelFillLight = H("#222b4a");
    public static readonly Color TrackFill = H("#0c1124");
    public static readonly Color Accent = H("#ffb833");
    public static readonly Color AccentLight = H("#ffd27a");
    public static readonly Color AccentDark = H("#c9851a");
    public static readonly Color BackFill = H("#34406a");
    public static readonly Color BackFillDark = H("#242d50");
    public static readonly Color BackEdge = H("#5a6aa0");
    public static readonly Color Text = H("#eef2ff");
    public static readonly Color Soft = H("#9aa6c8");
    public static readonly Color Ink = H("#101218");
    public static readonly Color Coin = H("#ffc83a");
    public static readonly Color CoinEdge = H("#b07a12");
    public static readonly Color CoinMark = H("#8a5a00");
    public static readonly Color Iron = H("#b9c2cf");
    public static readonly Color Nickel = H("#7fd1b9");
    public static readonly Color Platinum = H("#d9c8ff");

    /// <summary>Red of warnings (UI global data "MetaRedWarningColor" when loaded).</summary>
    public static Color Error = H("#ff3b30");
    /// <summary>Yellow of warnings (UI global data "MetaYellowWarningColor" when loaded).</summary>
    public static Color Warning = H("#ffc83a");

    public const float TitleSize = 64f;
    public const float HeadingSize = 54f;
    public const float BodySize = 42f;
    public const float ButtonTextSize = 46f;
    public const float SmallSize = 34f;

    public const float ButtonHeight = 140f;
    public const float ButtonWidth = 340f;
    public const float PanelPadding = 56f;

    /// <summary>Takes the warning colours from the interface's global data file.</summary>
    public static void ApplyGlobalData(Color red, Color yellow)
    {
        if (red.A > 0) Error = red;
        if (yellow.A > 0) Warning = yellow;
    }

    public static Font? NormalFont => Fonts.Get(Fonts.DefaultName);
    public static Font? DyslexicFont => Fonts.Get(Fonts.DyslexicName);
}
