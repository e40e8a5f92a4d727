/*
 * Drives the command console window with taps and key presses on a hosted interface, then checks
 * its list order, breadcrumb, colours, logs and rectangles. A navigation test first picks its
 * command hosts with UseCommandsOf, opens the window and walks down by row name; commands that ran
 * are read back from VCRuns.Log and refusals from LogSink. Placement tests change Settings and
 * call InitUserPositioningSettings, or resize the surface, and then measure through Placed and
 * compare through Near. The window, its settings and the input helpers come from the fixture base
 * class, so the order of steps within a test matters.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>The shipped console window: list, separator, breadcrumb, navigation and its placement.</summary>
[Collection("Game")]
public sealed class VCWindowTests : VCWindowFixture
{
    [Fact]
    public void StartsClosed_WithOnlyTheOpenButton_AndOpensAtTheRoot()
    {
        Assert.False(Window.GetIsOpen());
        Assert.True(Window.OpenButton!.ActiveInHierarchy);
        Assert.False(Window.WindowPanel!.ActiveInHierarchy);
        UseCommandsOf(typeof(VCManyCategoriesHost));
        OpenWithButton();
        Assert.False(Window.OpenButton.ActiveInHierarchy);
        // The colour tag wraps the parent path and the current name follows it. The root has no
        // parents, so the tag pair stays but is empty.
        Assert.Equal("<color=#B4B4B4></color>Home", Window.CategoryText!.Text);
        Assert.False(Window.BackButton!.ActiveSelf);
    }

    [Fact]
    public void SeparatorSitsRightAfterMoreThanTenCategories_AndDigitsSkipIt()
    {
        UseCommandsOf(typeof(VCManyCategoriesHost));
        OpenWithButton();
        // Big is the single category at the root, so the mixed list of categories and commands
        // appears one level down.
        TapRow("Big");

        var expected = new[] { "Alpha", "Bravo", "Charlie", "Delta", "Echo", "Foxtrot", "Golf", "Hotel", "India", "Juliett", "Kilo", "Lima" }
            .Concat(new[] { "---", "Big First", "Big Second" });
        // Twelve categories, the separator and two commands make 15 entries. The pool count below
        // is 14 because the separator is not a pooled row.
        Assert.Equal(expected, ListOrder());
        // Rows 11 to 14 are new pool objects, made after the separator and the fold.
        Assert.Equal(14, Window.ButtonPool!.Pool.Count);

        // On screen too: the separator lies between the last category and the first command.
        Reveal(Rect(Window.CommandSeparator!));
        var separator = Rect(Window.CommandSeparator!).WorldRect;
        // World Y grows upwards, so the higher row has the larger values. The half unit absorbs
        // rounding in the layout.
        Assert.True(Rect(Row("Lima")).WorldRect.YMin >= separator.YMax - 0.5f);
        Assert.True(Rect(Row("Big First")).WorldRect.YMax <= separator.YMin + 0.5f);

        // Digits count rows only, categories first: 1 enters the first category.
        Press(Key.Alpha1);
        Assert.Equal("Alpha", Window.CurrentCategory!.Category);
    }

    [Fact]
    public void OnlyCategoriesOrOnlyCommands_ShowNoSeparator()
    {
        UseCommandsOf(typeof(VCTwelveHost), typeof(VCManyCategoriesHost));
        OpenWithButton();
        // The host types are passed with Twelve first, yet Big is listed first: the order does not
        // follow registration.
        Assert.Equal(new[] { "Big", "Twelve" }, ListOrder());
        TapRow("Twelve");
        Assert.Equal(12, ListOrder().Count);
        Assert.DoesNotContain("---", ListOrder());
    }

    [Fact]
    public void TwelfthRow_IsANewPoolObject_AndItsFoldOpensDirectlyUnderIt()
    {
        UseCommandsOf(typeof(VCTwelveHost));
        // Ta to Tl are twelve commands, so Tl is the last row, at zero-based index 11.
        var fold = Unfold("Twelve", "Tl");

        var rows = Rows();
        Assert.Equal(12, rows.Count);
        Assert.Equal(12, Window.ButtonPool!.Pool.Count);
        Assert.Same(rows[11].GameObject, Window.ButtonPool.Pool[11]);
        // The fold shares the rows' parent, so being directly under a row means having the next
        // sibling index. That is separate from the row's place in the pool, which is checked
        // above.
        Assert.Equal(rows[11].Transform.GetSiblingIndex() + 1, fold.Transform.GetSiblingIndex());
        Assert.Equal(new[] { "Tk", "Tl", "[fold]" }, ListOrder().TakeLast(3));

        Reveal(Rect(fold));
        var row = Rect(rows[11]).WorldRect;
        var under = Rect(fold).WorldRect;
        // The gap may run from 0 to 3.5 world units. A negative gap would mean that the fold
        // overlaps its row.
        Assert.InRange(row.YMin - under.YMax, 0f, 6f * 0.5f + 0.5f);
        Assert.Equal(rows[11].CommandButtonFoldActiveTint, rows[11].ButtonImage!.Color);
    }

    [Fact]
    public void ClickingARowTwice_FoldsIn_AndADigitTwiceRunsWithTheShownValues()
    {
        UseCommandsOf(typeof(VCTwelveHost));
        var fold = Unfold("Twelve", "Tb");
        TapRow("Tb");
        Assert.False(fold.GameObject.ActiveSelf);
        Assert.Equal(Color.White, Row("Tb").ButtonImage!.Color);

        // Digits count from 1, so this is Tc. The fold object is reused for the new row, which is
        // why the variable taken for Tb is still valid here.
        Press(Key.Alpha3);
        Assert.True(fold.GameObject.ActiveSelf);
        Assert.Same(Row("Tc"), fold.CommandButton);
        // The row is already unfolded, so the same digit now runs the command instead of folding
        // it in, as a second tap does above. The value shown in the fold, 0, becomes the argument.
        Press(Key.Alpha3);
        var run = Assert.Single(VCRuns.Log);
        Assert.Equal("Tc", run.Command);
        Assert.Equal(new object?[] { 0 }, run.Arguments);
        // Running a command closes the window (the shipped settings keep the default).
        Assert.False(Window.GetIsOpen());
    }

    [Fact]
    public void UnfoldingAnotherRow_MovesTheFold_AndThePreviousRowLosesItsTint()
    {
        UseCommandsOf(typeof(VCTwelveHost));
        Unfold("Twelve", "Ta");
        var fold = Unfold("Twelve", "Tc");
        // The fold takes a place in the list, so the first five entries hold four rows.
        Assert.Equal(new[] { "Ta", "Tb", "Tc", "[fold]", "Td" }, ListOrder().Take(5));
        Assert.Equal(Color.White, Row("Ta").ButtonImage!.Color);
        // Both the flag and the tint are checked, because a row could reset one and keep the
        // other.
        Assert.False(Row("Ta").ParameterFoldActive);
        Assert.Equal(Row("Tc").CommandButtonFoldActiveTint, Row("Tc").ButtonImage!.Color);
        Assert.Same(Row("Tc"), fold.CommandButton);
    }

    [Fact]
    public void BackAndHome_WalkTheTree_AndBackAtTheRootCloses()
    {
        UseCommandsOf(typeof(VCManyCategoriesHost));
        OpenWithButton();
        TapRow("Big");
        TapRow("Lima");
        TapRow("Deeper");
        TapRow("Still");
        // The delimiter after the last parent lies inside the colour tag, so just the current name
        // keeps the normal text colour.
        Assert.Equal("<color=#B4B4B4>Home.Big.Lima.Deeper.</color>Still", Window.CategoryText!.Text);
        Assert.True(Window.BackButton!.ActiveSelf);

        // Back goes up one level, from Still to Deeper. Home then skips Lima and Big and lands on
        // the root.
        Tap(Window.BackButton);
        Assert.Equal("Deeper", Window.CurrentCategory!.Category);
        Tap(Rect(Window.BackButton.Transform.Parent!.Find("HomeButton")!));
        Assert.Equal("<color=#B4B4B4></color>Home", Window.CategoryText.Text);
        Assert.False(Window.BackButton.ActiveSelf);

        TapRow("Big");
        // Escape acts as Back while there is a parent and closes the window at the root, so
        // leaving from Big takes two presses.
        Press(Key.Escape);
        Assert.Equal("Home", Window.CurrentCategory!.Category);
        Assert.False(Window.BackButton.ActiveSelf);
        Assert.True(Window.GetIsOpen());
        Press(Key.Escape);
        Assert.False(Window.GetIsOpen());
    }

    [Fact]
    public void ClosingAndReopening_ShowsTheRoot()
    {
        UseCommandsOf(typeof(VCManyCategoriesHost));
        OpenWithButton();
        TapRow("Big");
        // The window is closed from inside Big, so a reopened window that remembered its category
        // would fail the checks below.
        Tap(Rect(Window.WindowPanel!.Transform.Find("Header/CloseButton")!));
        Assert.False(Window.GetIsOpen());
        Press(Key.BackQuote);
        Assert.True(Window.GetIsOpen());
        Assert.Equal("Home", Window.CurrentCategory!.Category);
        Assert.Equal(new[] { "Big" }, ListOrder());
    }

    [Fact]
    public void Breadcrumb_IsCentredWhenItFits_AndRightAlignedWhenTooLong()
    {
        UseCommandsOf(typeof(VCManyCategoriesHost));
        OpenWithButton();
        Assert.Equal(TextAlignment.Center, Window.CategoryText!.Alignment);
        // A long delimiter makes the path longer than its box.
        Settings.CategoryDelimiter = " >>>>>>>>>>>>>>>>>>>> ";
        // The delimiter changes while the window is open; entering Big rebuilds the path and so
        // picks it up.
        TapRow("Big");
        Assert.Equal("<color=#B4B4B4>Home >>>>>>>>>>>>>>>>>>>> </color>Big", Window.CategoryText.Text);
        Assert.Equal(TextAlignment.Right, Window.CategoryText.Alignment);
    }

    [Fact]
    public void CategoryAndCommandRows_ShowTheirBarsNamesAndParameterCounts()
    {
        UseCommandsOf(typeof(VCParamsHost), typeof(VCManyCategoriesHost));
        OpenWithButton();
        var category = Row("Big");
        Assert.Equal(Settings.CategoryColor, category.TypeImage!.Color);
        // A category has no parameters to count, so its text object is switched off rather than
        // left showing a zero. A command without parameters is treated the same way below.
        Assert.False(category.ParamText!.GameObject.ActiveSelf);
        Assert.Equal(Settings.CategoryLargeItemSize, Rect(category).Rect.Height);
        TapRow("Params");
        var mixed = Row("Mixed");
        Assert.Equal(Settings.CommandColor, mixed.TypeImage!.Color);
        Assert.Equal("3 Parameters", mixed.ParamText!.Text);
        Assert.Equal("1 Parameter", Row("Rotate").ParamText!.Text);
        Assert.False(Row("No Parameters").ParamText!.GameObject.ActiveSelf);
        Assert.False(mixed.IndexText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void UnsupportedParameters_AreMarked_AndNeitherRunNorUnfold()
    {
        UseCommandsOf(typeof(VCParamsHost));
        OpenWithButton();
        TapRow("Params");
        // The suffix is part of the shown name, so the row can be found only with it.
        var row = Row("Unsupported" + SC_UI_VCCommandButton.UnsupportedSuffix);
        Tap(Rect(row));
        Assert.False(Window.ParameterFold!.GameObject.ActiveSelf);
        // Tap and digit log differently worded warnings. Matching each text exactly proves which
        // path refused the command.
        Assert.True(LogSink.Contains("QMV - SC_UI_VCCommandButton: Some or all parameters in function \"Unsupported\" are not supported", LogLevel.Warning));
        // The digit is the row's position in this list, so a new command sorted before it in the
        // host would need another digit here.
        Press(Key.Alpha4);
        Assert.True(LogSink.Contains("QMV - SC_UI_VCCommandButton: Some or All parameters on in function Unsupported are not supported", LogLevel.Warning));
        Assert.Empty(VCRuns.Log);
    }

    [Fact]
    public void CommandWithoutParameters_RunsAtOnce()
    {
        UseCommandsOf(typeof(VCParamsHost));
        OpenWithButton();
        TapRow("Params");
        TapRow("No Parameters");
        // The row shows a spaced name, while the log holds the command's name without the space.
        Assert.Equal("NoParameters", VCRuns.Log.Single().Command);
        Assert.False(Window.GetIsOpen());
    }

    // ---- placement ---------------------------------------------------------------------------------

    /// <summary>Where an element ends up: its size and the distance of its anchored corner from the canvas's.</summary>
    private (Vector2 Size, Vector2 Corner) Placed(GameObject element, EVCAnchorPosition anchor)
    {
        // A frame has to pass first, so that changed anchors and sizes reach the rectangles before
        // they are read.
        Host.Step();
        var canvas = CanvasRect(Rect(Window.GameObject));
        var r = CanvasRect(Rect(element));
        // Corner distances are measured inwards, so a positive value lies inside the canvas: a
        // right edge at 1030 on a 1080 wide canvas gives 50. Center gives the signed distance
        // between the two centres. Stretch and unnamed values use the lower left corner.
        var corner = anchor switch
        {
            EVCAnchorPosition.TopLeft => new Vector2(r.XMin - canvas.XMin, canvas.YMax - r.YMax),
            EVCAnchorPosition.TopRight => new Vector2(canvas.XMax - r.XMax, canvas.YMax - r.YMax),
            EVCAnchorPosition.BottomRight => new Vector2(canvas.XMax - r.XMax, r.YMin - canvas.YMin),
            EVCAnchorPosition.BottomLeft => new Vector2(r.XMin - canvas.XMin, r.YMin - canvas.YMin),
            EVCAnchorPosition.Center => r.Center - canvas.Center,
            _ => new Vector2(r.XMin - canvas.XMin, r.YMin - canvas.YMin),
        };
        return (r.Size, corner);
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        // Compares to one decimal place, which leaves room for float error in the scaled layout.
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
    }

    [Fact]
    public void Placement_FollowsTheShippedSettings_InPortrait_AndAgainAfterTurningToLandscape()
    {
        // Portrait: the canvas is 1080 x 1920 units on the 9:16 surface.
        Assert.Equal(new Vector2(1080, 1920), CanvasRect(Rect(Window.GameObject)).Size);
        // 972 is 90 percent of the 1080 width and 960 is 50 percent of the 1920 height.
        var window = Placed(Window.WindowPanel!, EVCAnchorPosition.BottomLeft);
        Near(new Vector2(972, 960), window.Size);
        Near(new Vector2(50, 50), window.Corner);
        var open = Placed(Window.OpenButton!, EVCAnchorPosition.BottomLeft);
        Near(new Vector2(1080 * Settings.OpenButtonSizeMobileVX / 100, 1920 * Settings.OpenButtonSizeMobileVY / 100), open.Size);
        Near(Settings.OpenButtonOffsetMobileV, open.Corner);

        // Turned: the surface is wider than tall, the engine reports landscape and the canvas relays the resize.
        World.App.ScreenWidth = 960;
        World.App.ScreenHeight = 540;
        // The input object holds a screen height of its own, so it is changed together with the
        // app's.
        Host.Input.ScreenHeight = 540;
        Host.Step();
        Assert.Equal(DeviceOrientation.LandscapeLeft, Input.DeviceOrientation);
        Assert.Equal(new Vector2(1920, 1080), CanvasRect(Rect(Window.GameObject)).Size);
        // Landscape has its own settings: the anchor is now the top left, and the size is 50
        // percent of 1920 by 90 percent of 1080.
        window = Placed(Window.WindowPanel!, EVCAnchorPosition.TopLeft);
        Near(new Vector2(960, 972), window.Size);
        Near(new Vector2(50, 50), window.Corner);
        open = Placed(Window.OpenButton!, EVCAnchorPosition.TopLeft);
        // 4 percent of 1920 is 76.8 and 8 percent of 1080 is 86.4.
        Near(new Vector2(76.8f, 86.4f), open.Size);
        Near(new Vector2(50, 50), open.Corner);
    }

    /// <summary>
    /// Stretch is left out because its size follows from margins instead of percentages; it has its
    /// own test.
    /// </summary>
    public static TheoryData<EVCAnchorPosition> Anchors => new()
    {
        EVCAnchorPosition.TopLeft, EVCAnchorPosition.TopRight, EVCAnchorPosition.BottomRight,
        EVCAnchorPosition.BottomLeft, EVCAnchorPosition.Center,
    };

    [Theory, MemberData(nameof(Anchors))]
    public void Placement_PutsTheCornerAtTheOffsetFromTheAnchoredCorner(EVCAnchorPosition anchor)
    {
        Settings.WindowAnchorPositionMobileV = anchor;
        Settings.WindowSizeMobileVX = 40;
        Settings.WindowSizeMobileVY = 25;
        Settings.WindowOffsetMobileV = new Vector2(30, 70);
        Window.InitUserPositioningSettings();
        var placed = Placed(Window.WindowPanel!, anchor);
        // 40 percent of 1080 is 432 and 25 percent of 1920 is 480.
        Near(new Vector2(432, 480), placed.Size);
        Near(new Vector2(30, 70), placed.Corner);
    }

    [Fact]
    public void Placement_Stretch_UsesTheOffsetAsAMarginOnEverySide()
    {
        Settings.WindowAnchorPositionMobileV = EVCAnchorPosition.Stretch;
        Settings.WindowOffsetMobileV = new Vector2(30, 70);
        Window.InitUserPositioningSettings();
        var placed = Placed(Window.WindowPanel!, EVCAnchorPosition.Stretch);
        // The offset is taken off both sides, so the size is 1020 by 1780 and the percentage
        // settings play no part.
        Near(new Vector2(1080 - 60, 1920 - 140), placed.Size);
        Near(new Vector2(30, 70), placed.Corner);
    }

    [Fact]
    public void Placement_UnknownAnchor_WarnsAndUsesTheLowerLeft()
    {
        // An enum variable can hold a number that has no named member, so the cast reaches the
        // fallback branch.
        Settings.WindowAnchorPositionMobileV = (EVCAnchorPosition)42;
        Window.InitUserPositioningSettings();
        Assert.True(LogSink.Contains("QMV - SC_UI_VCWindow: Unknown anchor position returning default value", LogLevel.Warning));
        Assert.Equal(Vector2.Zero, Rect(Window.WindowPanel!).AnchorMin);
    }

    [Fact]
    public void ADeviceLyingFlat_CountsAsPortrait()
    {
        World.App.DeviceOrientationOverride = DeviceOrientation.FaceUp;
        Window.InitUserPositioningSettings();
        var window = Placed(Window.WindowPanel!, EVCAnchorPosition.BottomLeft);
        // The surface is still upright, so this is the portrait size. The landscape percentages
        // would give 540 by 1728 on this canvas.
        Near(new Vector2(972, 960), window.Size);
    }
}
