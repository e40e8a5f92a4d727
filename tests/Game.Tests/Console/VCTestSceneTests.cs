/*
 * Runs the console's sample scene end to end through the real window. The base fixture boots the
 * scene and takes the controller it brings. Each test then unfolds a command, edits its widgets
 * and taps execute, and reads the result from the specimen, the caption or the readout text.
 * Running a command closes the window, and Unfold opens it again when needed, so several commands
 * can follow one another and build on the stage the earlier ones left.
 */
using HorizonMiner.ConsoleSamples;
using HorizonMiner.Content.Scenes;
using HorizonMiner.Engine.UI;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>
/// The console test scene as shipped: a developer session that opens the console with its button,
/// walks to the sample commands, edits their parameters and sees each one change the stage.
/// </summary>
[Collection("Game")]
public sealed class VCTestSceneTests : VCWindowFixture
{
    /// <summary>
    /// The fixture has already stepped three frames after booting; five more pass before a test
    /// looks at the stage.
    /// </summary>
    public VCTestSceneTests() : base(T_CONSOLE.Name) => Host.StepFrames(5);

    private SC_ConsoleSampleCommands Samples => Objects.FindObjectOfType<SC_ConsoleSampleCommands>()!;
    private RectTransform Specimen => Samples.Specimen!.RectTransform!;
    private string Readout => Samples.Readout!.Text;

    /// <summary>
    /// The row counts widgets, not parameters: a vector has a row for each component, so row 0 of
    /// Move is x.
    /// </summary>
    private SC_UI_VCNumericParameter Component(SC_UI_VCParameterFold fold, int row) => Numeric(fold, row);

    [Fact]
    public void Opens_WithTheSampleCategoriesAndItsStage_AndNoErrors()
    {
        OpenWithButton();
        var shown = ListOrder();
        foreach (var category in new[] { "Caption", "Numbers", "Refused", "Specimen" }) Assert.Contains(category, shown);
        Assert.Contains("Reset Stage", shown);
        // IndexOf gives -1 for a missing entry, and Specimen is known to be listed, so this also
        // proves that the separator is shown.
        Assert.True(shown.IndexOf("---") > shown.IndexOf("Specimen"));
        Assert.Equal(Vector2.Zero, Specimen.AnchoredPosition);
        Assert.Equal("No command yet", Readout);
    }

    [Fact]
    public void SpecimenCommands_MoveTurnTintReshapeAndHideTheSpecimen()
    {
        var fold = Unfold("Specimen", "Move");
        // Only x is slid to 0; y keeps its starting 5, the middle of its range. The expected
        // position is therefore -420 across and 0 up.
        PressSlider(Component(fold, 0).NumericSlider!, 0f);
        TapExecute(fold);
        Assert.False(Window.GetIsOpen());
        Assert.Equal(new Vector2(-(1000 - 160) / 2f, 0), Specimen.AnchoredPosition);
        Assert.Equal("Move(Vector2 0 5)", Readout);

        fold = Unfold("Specimen", "Turn");
        TypeInto(Component(fold, 2).NumericInputField!, "90");
        TapExecute(fold);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(0, 0, 90), Specimen.LocalRotation)) > 0.9999f);

        fold = Unfold("Specimen", "Tint");
        PressSlider(Component(fold, 0).NumericSlider!, 1f);
        PressSlider(Component(fold, 1).NumericSlider!, 0f);
        PressSlider(Component(fold, 2).NumericSlider!, 0f);
        TapExecute(fold);
        Assert.Equal(new Color(1, 0, 0, 1), Samples.Specimen!.Color);
        Assert.Equal("Tint(Byte 255, Byte 0, Byte 0)", Readout);

        fold = Unfold("Specimen", "Shape");
        var shape = (SC_UI_VCEnumParameter)fold.ParamItems[0].Item.ParameterComponent!;
        Assert.Equal("Wide", shape.EnumText!.Text);
        TapInList(Rect(shape.RightArrowButton!));
        // One step to the right from Wide must give Tall, which the size and the readout confirm.
        TapExecute(fold);
        Assert.Equal(new Vector2(96, 320), Specimen.SizeDelta);
        Assert.Equal("Shape(ESpecimenShape Tall)", Readout);

        fold = Unfold("Specimen", "Show");
        TapInList(Rect(((SC_UI_VCBoolParameter)fold.ParamItems[0].Item.ParameterComponent!).BoolToggle!));
        TapExecute(fold);
        Assert.False(Samples.Specimen.GameObject.ActiveSelf);

        // The static command at the root puts everything back.
        OpenWithButton();
        // The row is found only if the reopened window lists the root, not the Specimen category
        // used just before.
        TapRow("Reset Stage");
        Assert.True(Samples.Specimen.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, Specimen.AnchoredPosition);
        Assert.Equal(Quaternion.Identity, Specimen.LocalRotation);
    }

    [Fact]
    public void CaptionCommands_WriteTypedTextAndACharacterMark()
    {
        var fold = Unfold("Caption", "Write");
        var text = (SC_UI_VCStringParameter)fold.ParamItems[0].Item.ParameterComponent!;
        // The tags must arrive as typed, neither stripped nor escaped.
        TypeInto(text.TextInputField!, "Typed <b>here</b>");
        TapExecute(fold);
        Assert.Equal("Typed <b>here</b>", Samples.Caption!.Text);

        fold = Unfold("Caption", "Mark");
        TypeInto(((SC_UI_VCCharParameter)fold.ParamItems[0].Item.ParameterComponent!).TextInputField!, "#");
        TapExecute(fold);
        // Mark wraps the caption that Write left, so the two commands must run in this order.
        Assert.Equal("# Typed <b>here</b> #", Samples.Caption.Text);
        Assert.Equal("Mark(Char '#')", Readout);
    }

    [Fact]
    public void EveryNumberKind_ReachesTheCommandAsItsOwnType()
    {
        var fold = Unfold("Numbers", "Every Number Kind");
        Assert.Equal(10, fold.ParamItems.Count);
        TapExecute(fold);
        // Untouched widgets pass their starting values, the middle of each default range: 0 for
        // signed and floating types, and 127, 50, 500 and 5000 for the unsigned ones. The type
        // names show that no number was widened on the way.
        Assert.Equal("EveryNumberKind(SByte 0, Byte 127, Int16 0, UInt16 50, Int32 0, UInt32 500, Int64 0, UInt64 5000, Single 0, Double 0)", Readout);
    }

    [Fact]
    public void RefusedCommands_NeitherUnfoldNorRun()
    {
        LogSink.AllowErrors("QMV - SC_UI_VCParameterFold: level is not using the correct range attribute");
        OpenWithButton();
        TapRow("Refused");
        TapRow("Wrong Range Attribute");
        Assert.True(LogSink.Contains("QMV - SC_UI_VCParameterFold: level is not using the correct range attribute", LogLevel.Error));
        // The suffix is part of the row's text, and the lookup needs an exact match.
        TapRow("Unsupported Type" + SC_UI_VCCommandButton.UnsupportedSuffix);
        Assert.False(Window.ParameterFold!.GameObject.ActiveSelf);
        Assert.Equal("No command yet", Readout);
    }
}
