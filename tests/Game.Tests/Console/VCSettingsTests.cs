/*
 * Checks the console's settings object and the helper that turns a method name into button text.
 * Two tests go through the static GetSettings, once with the asset in place and once with the
 * content root pointing nowhere. The range tests build a settings object directly, so they read
 * the defaults set in its code.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

[Collection("Game")]
public sealed class VCSettingsTests : GameTestBase
{
    private readonly HeadlessHost _host = new();

    protected override void TearDown() => _host.Dispose();

    [Fact]
    public void GetSettings_LoadsShippedAssetOnce()
    {
        // The second call must return the same object, so edits made through one reference are
        // seen through the other.
        var s = SC_SO_VCSettings.GetSettings();
        Assert.NotNull(s);
        Assert.Same(s, SC_SO_VCSettings.GetSettings());
        Assert.Equal(".", s!.CategoryDelimiter);
        Assert.Equal(HorizonMiner.Engine.Input.Key.BackQuote, s.ToggleWindowKey);
    }

    [Fact]
    public void GetSettings_LogsErrorEveryCall_WhenAssetMissing()
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'Settings/SO_VCSettings'", "QMV - SC_SO_Settings: Unable to create settings");
        // The new GUID names a folder that does not exist, so the load fails. Both calls must then
        // log, which shows that a failed load is not remembered.
        AssetLoader.Current.ContentRootOverride = Path.Combine(Path.GetTempPath(), "hm-none-" + Guid.NewGuid().ToString("N"));
        Assert.Null(SC_SO_VCSettings.GetSettings());
        Assert.Null(SC_SO_VCSettings.GetSettings());
        Assert.Equal(2, LogSink.Count("QMV - SC_SO_Settings: Unable to create settings"));
    }

    /// <summary>
    /// Slider values are half the span, as in (500 - -500) / 2 = 500 and 255 / 2 = 127, except for
    /// double, which uses its whole span of 2.0. The casts matter because boxed numbers of
    /// different types are unequal.
    /// </summary>
    public static TheoryData<Type, object, object, object> Ranges => new()
    {
        { typeof(int), -500, 500, 500 },
        { typeof(uint), 0u, 1000u, 500u },
        { typeof(long), -2000L, 2000L, 1000L },
        { typeof(ulong), 0UL, 10000UL, 5000UL },
        { typeof(byte), (byte)0, (byte)255, (byte)127 },
        { typeof(sbyte), (sbyte)-128, (sbyte)127, (sbyte)127 },
        { typeof(short), (short)-100, (short)100, (short)100 },
        { typeof(ushort), (ushort)0, (ushort)100, (ushort)100 },
        { typeof(float), -1f, 1f, 1f },
        { typeof(double), -1.0, 1.0, 2.0 },
    };

    [Theory, MemberData(nameof(Ranges))]
    public void DefaultRanges_AreTypedValuesOfTheAskedType(Type type, object min, object max, object slider)
    {
        var s = new SC_SO_VCSettings();
        Assert.Equal(min, s.GetDefaultRangeMinFromType(type));
        Assert.Equal(max, s.GetDefaultRangeMaxFromType(type));
        Assert.Equal(slider, s.GetDefaultSliderRangeFromType(type));
    }

    [Fact]
    public void DefaultRange_WarnsAndReturnsNone_ForUnsupportedType()
    {
        var s = new SC_SO_VCSettings();
        Assert.Null(s.GetDefaultRangeMaxFromType(typeof(string)));
        Assert.True(LogSink.Contains("QMV - SC_SO_VCSettings: Type not supported in GetDefaultRangeMaxFromType", LogLevel.Warning));
    }

    /// <summary>
    /// A run of capitals stays together until one is followed by a small letter: in UIScale the S
    /// starts a new word. Digits form their own word, and a small first letter stays small.
    /// </summary>
    [Theory]
    [InlineData("GiveCredits", "Give Credits")]
    [InlineData("SetHPTo100Now", "Set HP To 100 Now")]
    [InlineData("UIScale", "UI Scale")]
    [InlineData("Level10", "Level 10")]
    [InlineData("resetSave", "reset Save")]
    public void AddSpacesToString_SplitsWordsAndNumbers(string input, string expected)
        => Assert.Equal(expected, SC_U_VCHelpers.AddSpacesToString(input));
}
