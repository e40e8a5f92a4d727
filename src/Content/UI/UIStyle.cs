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

    // The ship's meters, the same on the HUD and the end-of-run screen.
    public static readonly Color Health = new(0.95f, 0.3f, 0.28f, 1f);
    public static readonly Color Fuel = new(1f, 0.62f, 0.2f, 1f);
    public static readonly Color Energy = new(0.3f, 0.82f, 1f, 1f);
    public static readonly Color Cargo = new(0.45f, 0.9f, 0.45f, 1f);
    // The mining bar's target bands.
    public static readonly Color GoodBand = new(0.36f, 0.72f, 0.95f, 0.55f);
    public static readonly Color BestBand = new(0.55f, 1f, 0.6f, 0.95f);

    // Tints over the skin's pictures: a dark veil behind a message on the play, a faint lift for a row,
    // and near-opaque for counters and frames over the play.
    public static readonly Color Veil = new(0f, 0f, 0f, 0.55f);
    public static readonly Color VeilLight = new(0f, 0f, 0f, 0.35f);
    public static readonly Color RowLift = new(1f, 1f, 1f, 0.1f);
    public static readonly Color OverPlay = new(1f, 1f, 1f, 0.92f);
    public static readonly Color FrameOverPlay = new(1f, 1f, 1f, 0.9f);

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
