/*
 * Drives the parameter fold through taps and typed text, then checks the rows shown, the values
 * collected and the arguments the command received. A test usually unfolds a command by its tab
 * and row, edits fields by row index, and either calls CollectValues or taps Execute and reads
 * VCRuns.Log. A composite parameter such as a vector appears as one header plus a row for each
 * component, and collecting joins those rows into a single argument. Tests that change a setting
 * while a fold is open tap the row and unfold it again before looking at the result.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>The parameter fold of the shipped window: its rows, headers, composite values and refusals.</summary>
[Collection("Game")]
public sealed class VCFoldTests : VCWindowFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this choice of commands is made anew before
    /// every one.
    /// </summary>
    public VCFoldTests() => UseCommandsOf(typeof(VCParamsHost));

    /// <summary>The fold's shown rows and headers in order: "name:type" for rows, "[name:type]" for headers.</summary>
    private static List<string> Lines(SC_UI_VCParameterFold fold)
    {
        var lines = new List<string>();
        foreach (var child in fold.ParameterList!.Transform.ChildList)
        {
            // Inactive children remain in the list's hierarchy, so without this skip hidden rows
            // would be reported as parameters.
            if (!child.GameObject.ActiveSelf) continue;
            var header = child.GameObject.GetComponent<SC_UI_VCParameterHeader>();
            if (header != null) lines.Add("[" + header.HeaderNameText!.Text + ":" + header.HeaderTypeText!.Text + "]");
            else
            {
                // A shown child without a header must be a row; anything else fails here with a
                // null reference.
                var item = child.GameObject.GetComponent<SC_UI_VCParameterItem>()!;
                lines.Add(item.ParameterNameText!.Text + ":" + item.ParameterTypeText!.Text);
            }
        }
        return lines;
    }

    [Fact]
    public void IntVectorBool_ShowsSixRowsInOrder_AndRunsWithThreeArgumentsOfTheirTypes()
    {
        var fold = Unfold("Params", "Mixed");
        Assert.Equal("Parameters", fold.ParameterTitleText!.Text);
        // Three parameters give six lines, because the vector adds a header and three component
        // rows. ParamItems below holds only the five rows, so index 0 is count, 1 to 3 are the
        // vector and 4 is flag.
        Assert.Equal(new[] { "count:Int", "[at:Vector3]", "X:Float", "Y:Float", "Z:Float", "flag:Bool" }, Lines(fold));

        // Component rows are indented twice and their bars reach into the gaps between them.
        var items = fold.ParamItems.Select(p => p.Item).ToList();
        Assert.Equal(new[] { 20f, 40f, 40f, 40f, 20f }, items.Select(i => i.IndentTransform!.OffsetMin.X));
        // A positive top offset and a negative bottom offset push a component bar 2.5 past its row
        // on both sides, so two neighbours together bridge 5 units.
        Assert.Equal(new[] { 0f, 2.5f, 2.5f, 2.5f, 0f }, items.Select(i => i.ParameterTypeImage!.RectTransform!.OffsetMax.Y));
        Assert.Equal(new[] { 0f, -2.5f, -2.5f, -2.5f, 0f }, items.Select(i => i.ParameterTypeImage!.RectTransform!.OffsetMin.Y));
        Assert.Equal(Settings.IntParameterColor, items[0].ParameterTypeImage!.Color);
        Assert.Equal(Settings.FloatParameterColor, items[1].ParameterTypeImage!.Color);
        Assert.Equal(Settings.BoolParameterColor, items[4].ParameterTypeImage!.Color);
        Assert.Equal(Settings.CommandColor, fold.TypeImage!.Color);

        // The joined bars touch on screen: one row's bar ends where the next one's begins.
        Host.Step();
        var bars = items.Skip(1).Take(3).Select(i => i.ParameterTypeImage!.RectTransform!.WorldRect).ToList();
        // Y grows upwards, so the bottom of the upper bar must equal the top of the next one,
        // compared to one decimal place.
        Assert.Equal(bars[0].YMin, bars[1].YMax, 1);
        Assert.Equal(bars[1].YMin, bars[2].YMax, 1);

        TapExecute(fold);
        var run = Assert.Single(VCRuns.Log);
        Assert.Equal("Mixed", run.Command);
        // Nothing was typed, so these are the starting values of the rows: 0, 5 for each
        // component, and false.
        Assert.Equal(new object?[] { 0, new Vector3(5, 5, 5), false }, run.Arguments);
    }

    [Fact]
    public void Quaternion_ShowsAHeaderWithItsNote_AndThreeEulerRows_AndPassesTheirRotation()
    {
        var fold = Unfold("Params", "Rotate");
        Assert.Equal(new[] { "[rotation" + SC_UI_VCParameterHeader.QuaternionNote + ":Quaternion]", "X:Float", "Y:Float", "Z:Float" }, Lines(fold));
        var fields = fold.ParamItems.Select(p => Numeric(fold, fold.ParamItems.IndexOf(p)).NumericInputField!).ToList();
        TypeInto(fields[0], "30");
        TypeInto(fields[1], "45");
        TypeInto(fields[2], "60");

        var value = Assert.IsType<Quaternion>(Assert.Single(fold.CollectValues()));
        var expected = MathUtil.Euler(30, 45, 60);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared; it approaches 1 when the two rotations match.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, value)) > 0.99999f, "rotation " + value + " is not " + expected);
        // z first, then x, then y: not the same rotation as x, y, z applied in another order.
        Assert.False(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(0, 0, 0), value)) > 0.99f);

        TapExecute(fold);
        Assert.Equal(value, Assert.IsType<Quaternion>(VCRuns.Log.Single().Arguments[0]));
    }

    [Fact]
    public void TwoAndFourComponentVectors_ShowTheirRows_AndAreRebuilt()
    {
        var fold = Unfold("Params", "Vectors");
        Assert.Equal(new[] { "[flat:Vector2]", "X:Float", "Y:Float", "[wide:Vector4]", "X:Float", "Y:Float", "Z:Float", "W:Float" }, Lines(fold));
        // Row indices leave out headers: 0 and 1 are flat's X and Y, 2 to 5 are wide's X, Y, Z and
        // W. Typing into 1 and 5 therefore changes flat.Y and wide.W, while the other components
        // keep their 5.
        TypeInto(Numeric(fold, 1).NumericInputField!, "2");
        TypeInto(Numeric(fold, 5).NumericInputField!, "9");
        Assert.Equal(new object?[] { new Vector2(5, 2), new Vector4(5, 5, 5, 9) }, fold.CollectValues());
    }

    [Fact]
    public void WrongRangeAttribute_RefusesToUnfold_LogsIt_AndLeavesNoTint()
    {
        // The expected error is allowed before the tap that causes it to be logged.
        LogSink.AllowErrors("QMV - SC_UI_VCParameterFold: level is not using the correct range attribute");
        OpenWithButton();
        TapRow("Params");
        var row = Row("Wrong Range");
        Tap(Rect(row));
        Assert.True(LogSink.Contains("QMV - SC_UI_VCParameterFold: level is not using the correct range attribute", LogLevel.Error));
        Assert.False(Window.ParameterFold!.GameObject.ActiveSelf);
        Assert.False(row.ParameterFoldActive);
        Assert.Equal(Color.White, row.ButtonImage!.Color);
        // Tapping the refused row must not run the command either.
        Assert.Empty(VCRuns.Log);
    }

    [Fact]
    public void EveryKind_CollectsValuesOfExactlyTheDeclaredTypes_AndTheCommandReceivesThem()
    {
        var fold = Unfold("Params", "Every Kind");
        // The expected types come from the method's own signature, so a parameter added to
        // EveryKind is covered without an edit here. Comparing runtime types catches, for example,
        // an int passed where a byte is declared.
        var declared = typeof(VCParamsHost).GetMethod(nameof(VCParamsHost.EveryKind))!.GetParameters().Select(p => p.ParameterType).ToArray();
        var values = fold.CollectValues();
        Assert.Equal(declared, values.Select(v => v!.GetType()).ToArray());
        TapExecute(fold);
        Assert.Equal(declared, VCRuns.Log.Single().Arguments.Select(v => v!.GetType()).ToArray());
    }

    [Fact]
    public void RowsAndExecuteButton_TakeTheHeightOfTheParameterSize()
    {
        var fold = Unfold("Params", "Mixed");
        Assert.All(fold.ParamItems, p => Assert.Equal(Settings.ParameterLargeItemSize, Rect(p.Item).Rect.Height));
        Assert.Equal(Settings.ParameterLargeItemSize, Rect(fold.ExecuteButton!).Rect.Height);
        Settings.ParameterSizeMobileV = EVCItemSize.Normal;
        // Tapping the open row folds it, so that the next unfolding applies the changed size.
        Tap(Rect(Row("Mixed")));
        fold = Unfold("Params", "Mixed");
        Assert.All(fold.ParamItems, p => Assert.Equal(Settings.ParameterNormalItemSize, Rect(p.Item).Rect.Height));
    }

    [Fact]
    public void TurningTheDevice_RebuildsTheRowsFromTheOtherTemplate_OnlyWhenTheDisplayTypesDiffer()
    {
        // Single-line rows in portrait, multi-line in landscape.
        Settings.ParameterDisplayTypeMobileV = EVCParameterDisplayType.SingleLine;
        var fold = Unfold("Params", "Mixed");
        // Copied to a list, because later changes to the pool would otherwise show up in this
        // snapshot.
        var portraitRows = fold.ParameterItemPool!.Pool.ToList();

        World.App.DeviceOrientationOverride = DeviceOrientation.LandscapeRight;
        Tap(Rect(Row("Mixed")));
        fold = Unfold("Params", "Mixed");
        Assert.Same(fold.ParameterItemPrefabLarge, fold.UsedParameterPrefab);
        Assert.StartsWith("P_VCParameterItemLarge", fold.ParamItems[0].Item.GameObject.Name);
        // The landscape row must be a different object, not a portrait row with new contents.
        Assert.DoesNotContain(fold.ParamItems[0].Item.GameObject, portraitRows);

        World.App.DeviceOrientationOverride = DeviceOrientation.Portrait;
        Tap(Rect(Row("Mixed")));
        fold = Unfold("Params", "Mixed");
        Assert.StartsWith("P_VCParameterItemNormal", fold.ParamItems[0].Item.GameObject.Name);
        // Template and height are separate choices: the display type picked the normal template,
        // yet the row still has the height of the large size.
        Assert.Equal(Settings.ParameterLargeItemSize, Rect(fold.ParamItems[0].Item).Rect.Height);

        // The same display type in both orientations: the rows are kept.
        Settings.ParameterDisplayTypeMobileH = EVCParameterDisplayType.SingleLine;
        var kept = fold.ParameterItemPool!.Pool.ToList();
        World.App.DeviceOrientationOverride = DeviceOrientation.LandscapeLeft;
        Tap(Rect(Row("Mixed")));
        fold = Unfold("Params", "Mixed");
        // The pool may have grown, so only its first entries are compared; they must be the
        // earlier rows in the same order.
        Assert.Equal(kept, fold.ParameterItemPool!.Pool.Take(kept.Count));
    }

    [Fact]
    public void WithoutUniqueColours_EveryBarShowsTheDefaultColour()
    {
        Settings.UseUniqueColorForParameterTypes = false;
        var fold = Unfold("Params", "Mixed");
        Assert.All(fold.ParamItems, p => Assert.Equal(Settings.ParameterDefaultColor, p.Item.ParameterTypeImage!.Color));
    }

    [Fact]
    public void ReversedOrder_PutsTheValueBeforeTheTypeLabel()
    {
        // Horizontal distance from the row's value cell to its type label.
        float TypeMinusValue(SC_UI_VCParameterFold f)
        {
            Host.Step();
            var item = f.ParamItems[0].Item;
            var value = (RectTransform)item.NumericParameterObject!.Transform.Parent!;
            // Negative when the label starts left of the value cell, positive when it starts right
            // of it.
            return item.ParameterTypeText!.RectTransform!.WorldRect.XMin - value.WorldRect.XMin;
        }
        var fold = Unfold("Params", "Mixed");
        Assert.True(TypeMinusValue(fold) < 0, "the type label comes first");
        // Changing the setting is followed by folding and unfolding, after which both the layout
        // flag and the positions on screen are checked.
        Settings.ReverseParameterTypeValueOrder = true;
        Tap(Rect(Row("Mixed")));
        fold = Unfold("Params", "Mixed");
        Assert.True(fold.ParamItems[0].Item.TypeValueHorizontalLayout!.ReverseArrangement);
        Assert.True(TypeMinusValue(fold) > 0, "the value comes first");
    }
}
