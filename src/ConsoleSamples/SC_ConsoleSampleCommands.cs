/*
 * Runs console commands against a small stage and shows what arrived. Awake finds the targets by
 * path below the component's own object; a command method then changes its target if that target
 * exists and calls Report, which keeps the arguments, writes one line to the readout and logs the
 * same line. The caption goes through two private fields, text and marker, which ShowCaption
 * joins. ResetStage is static, so it looks up the host itself before calling ResetSpecimen.
 */
using System.Globalization;
using System.Text;
using HorizonMiner.Engine.UI;
using ZentoVisualCommands;

namespace HorizonMiner.ConsoleSamples;

/// <summary>Shapes the specimen can take; the values are spread out so the console's enum order shows.</summary>
public enum ESpecimenShape { Square = 0, Wide = 5, Tall = 10, Dot = 20 }

/// <summary>
/// Sample console commands for the test scene T_CONSOLE, one or more for every parameter type the
/// console supports, each changing something on the scene's stage: the specimen square (moved on a
/// 10 x 10 grid over the stage, scaled with 5 as full size, turned, tinted, faded, hidden, reshaped), the caption and
/// the readout, which shows the last command with its arguments and their types. Two commands are
/// refused on purpose (a range attribute of the wrong type, a parameter type the console lacks).
/// The host finds its targets by name under its own object.
/// </summary>
public sealed class SC_ConsoleSampleCommands : Behaviour
{
    public const string StagePath = "Stage";
    public const string SpecimenPath = "Stage/Specimen";
    public const string CaptionPath = "Caption";
    public const string ReadoutPath = "Readout";

    public RectTransform? Stage;
    public Image? Specimen;
    public Label? Caption;
    public Label? Readout;

    public static readonly Vector2 SpecimenSize = new(160, 160);
    public static readonly Color SpecimenColour = new(1f, 0.72f, 0.2f, 1f);

    /// <summary>
    /// Caption text without its markers, kept apart so that a new marker never wraps an already
    /// marked caption.
    /// </summary>
    [NonSerialized] private string _captionText = "";
    /// <summary>
    /// A space means no marker; the value outlives Write, so new text is wrapped in the marker set
    /// earlier.
    /// </summary>
    [NonSerialized] private char _marker = ' ';

    /// <summary>The arguments of the last command that ran, as it received them.</summary>
    [NonSerialized] public object?[] LastArguments = Array.Empty<object?>();

    /// <summary>
    /// Looks up only references that are still null, so targets assigned beforehand win. A missing
    /// target is logged but does not stop the component: the commands check for null and still
    /// report.
    /// </summary>
    protected override void Awake()
    {
        Stage ??= Transform.Find(StagePath) as RectTransform;
        Specimen ??= Transform.Find(SpecimenPath)?.GameObject.GetComponent<Image>();
        Caption ??= Transform.Find(CaptionPath)?.GameObject.GetComponent<Label>();
        Readout ??= Transform.Find(ReadoutPath)?.GameObject.GetComponent<Label>();
        if (Stage == null || Specimen == null || Caption == null || Readout == null)
            Log.Error("SC_ConsoleSampleCommands: the stage needs " + StagePath + ", " + SpecimenPath + " (an image), " + CaptionPath + " and " + ReadoutPath + " (labels) under " + GameObject.Name);
        // Taking over the authored caption lets Mark wrap it before Write has ever run.
        _captionText = Caption?.Text ?? "";
    }

    private RectTransform? SpecimenRect => Specimen?.RectTransform;

    // ---- the specimen ----------------------------------------------------------------------------------

    [VisualCommand("Specimen", 0)]
    public void Move(Vector2 cell)
    {
        if (Stage != null && SpecimenRect != null)
        {
            // The grid's ends keep the square on the stage.
            var room = Stage.Rect.Size - SpecimenSize;
            // Cell 5 is the middle and gives 0; 0 and 10 give minus and plus half the room. On a
            // stage 1160 wide the room is 1000, so X = 10 gives 500, and a centred square 160 wide
            // ends at 580, the stage's edge. The room is worked out from SpecimenSize, not from
            // the current shape or scale.
            SpecimenRect.AnchoredPosition = new Vector2((cell.X / 10f - 0.5f) * room.X, (cell.Y / 10f - 0.5f) * room.Y);
        }
        Report(nameof(Move), cell);
    }

    [VisualCommand("Specimen", 1)]
    public void Scale(Vector3 scale)
    {
        // Sets the scale outright, so repeated calls do not add up: 5 gives 1, and 10 gives double
        // size on that axis.
        if (SpecimenRect != null) SpecimenRect.LocalScale = scale / 5f;
        Report(nameof(Scale), scale);
    }

    [VisualCommand("Specimen", 2)]
    public void Turn(Quaternion rotation)
    {
        if (SpecimenRect != null) SpecimenRect.LocalRotation = rotation;
        Report(nameof(Turn), rotation);
    }

    [VisualCommand("Specimen", 3)]
    public void Tint(byte red, byte green, byte blue)
    {
        // Bytes map 0 to 255 onto 0 to 1, so 51 gives 0.2. The present alpha is carried over,
        // which keeps an earlier Fade in force.
        if (Specimen != null) Specimen.Color = new Color(red / 255f, green / 255f, blue / 255f, Specimen.Color.A);
        Report(nameof(Tint), red, green, blue);
    }

    [VisualCommand("Specimen", 4)]
    public void Paint(Vector4 rgba)
    {
        // Here 10 stands for a full channel, and W replaces the alpha, unlike Tint.
        if (Specimen != null) Specimen.Color = new Color(rgba.X / 10f, rgba.Y / 10f, rgba.Z / 10f, rgba.W / 10f);
        Report(nameof(Paint), rgba);
    }

    [VisualCommand("Specimen", 5)]
    public void Fade([VCFloatRange(0f, 1f)] float alpha = 1f)
    {
        if (Specimen != null) Specimen.Color = Specimen.Color with { A = alpha };
        Report(nameof(Fade), alpha);
    }

    [VisualCommand("Specimen", 6)]
    public void Show(bool visible = true)
    {
        // The component keeps its reference to the hidden image, so the other specimen commands
        // still change it while it is inactive.
        Specimen?.GameObject.SetActive(visible);
        Report(nameof(Show), visible);
    }

    [VisualCommand("Specimen", 7)]
    public void Shape(ESpecimenShape shape = ESpecimenShape.Wide)
    {
        // Sizes start from SpecimenSize rather than the current size, so switching shapes does not
        // compound: Wide is 320 x 96, Tall 96 x 320, Dot 56 x 56, and Square or an undefined value
        // 160 x 160. Scale still multiplies the result.
        if (SpecimenRect != null)
            SpecimenRect.SizeDelta = shape switch
            {
                ESpecimenShape.Wide => new Vector2(SpecimenSize.X * 2f, SpecimenSize.Y * 0.6f),
                ESpecimenShape.Tall => new Vector2(SpecimenSize.X * 0.6f, SpecimenSize.Y * 2f),
                ESpecimenShape.Dot => SpecimenSize * 0.35f,
                _ => SpecimenSize,
            };
        Report(nameof(Shape), shape);
    }

    // ---- the caption -----------------------------------------------------------------------------------

    [VisualCommand("Caption")]
    public void Write(string text = "Hello from the console")
    {
        _captionText = text;
        ShowCaption();
        Report(nameof(Write), text);
    }

    [VisualCommand("Caption")]
    public void Mark(char marker = '*')
    {
        // Passing a space takes the markers away again.
        _marker = marker;
        ShowCaption();
        Report(nameof(Mark), marker);
    }

    [VisualCommand("Caption", "Text Size")]
    public void TextSize([VCIntRange(20, 120)] int size = 60)
    {
        if (Caption != null) Caption.FontSize = size;
        Report(nameof(TextSize), size);
    }

    private void ShowCaption()
    {
        if (Caption == null) return;
        // Typed text is shown as typed.
        Caption.RichText = false;
        // Marker * with the text Hello gives "* Hello *".
        Caption.Text = _marker == ' ' ? _captionText : _marker + " " + _captionText + " " + _marker;
    }

    // ---- numbers ---------------------------------------------------------------------------------------

    [VisualCommand("Numbers", "Every Number Kind", 0)]
    public void EveryNumberKind(sbyte tiny, byte small, short shortValue, ushort unsignedShort, int whole, uint unsignedWhole,
        long big, ulong unsignedBig, float single, double precise)
    {
        // The remainder keeps X between -399 and 399 and takes the sign of the input: 1234 gives
        // 34 and -450 gives -50. The other eight arguments are only reported.
        if (SpecimenRect != null) SpecimenRect.AnchoredPosition = new Vector2(whole % 400, tiny);
        Report(nameof(EveryNumberKind), tiny, small, shortValue, unsignedShort, whole, unsignedWhole, big, unsignedBig, single, precise);
    }

    [VisualCommand("Numbers", "Ranged Numbers", 1)]
    public void RangedNumbers([VCSByteRange(100, 120)] sbyte percent, [VCUIntRange(0, 10)] uint steps, [VCDoubleRange(-1.0, 1.0)] double balance = 0.25)
    {
        // The range of 100 to 120 becomes an alpha of about 0.83 to 1; steps and balance only
        // reach the report.
        if (Specimen != null) Specimen.Color = Specimen.Color with { A = percent / 120f };
        Report(nameof(RangedNumbers), percent, steps, balance);
    }

    [VisualCommand("Numbers", 2)]
    public void Spin([VCShortRange(-360, 360)] short degrees = 45)
    {
        // Sets an absolute angle about Z, replacing what Turn set; 45 given twice stays at 45.
        if (SpecimenRect != null) SpecimenRect.LocalRotation = MathUtil.Euler(0f, 0f, degrees);
        Report(nameof(Spin), degrees);
    }

    // ---- refused on purpose ----------------------------------------------------------------------------

    [VisualCommand("Refused", "Wrong Range Attribute")]
    public void WrongRange([VCFloatRange(0f, 1f)] int level) => Report(nameof(WrongRange), level);

    [VisualCommand("Refused", "Unsupported Type")]
    public void UnsupportedType(DateTime when) => Report(nameof(UnsupportedType), when);

    // ---- at the root -----------------------------------------------------------------------------------

    [VisualCommand("", "Reset Stage", 0)]
    public static void ResetStage()
    {
        // A static command has no instance to work on, so the host is searched for, inactive ones
        // included; without a host nothing happens and nothing is reported.
        var host = Objects.FindObjectOfType<SC_ConsoleSampleCommands>(includeInactive: true);
        host?.ResetSpecimen();
    }

    /// <summary>
    /// Undoes what the specimen commands and the number commands change. Caption text, marker and
    /// text size stay as they are.
    /// </summary>
    public void ResetSpecimen()
    {
        if (SpecimenRect != null)
        {
            // SpecimenRect comes from Specimen, so a non-null rectangle proves that the image is
            // there too.
            Specimen!.GameObject.SetActive(true);
            SpecimenRect.AnchoredPosition = Vector2.Zero;
            SpecimenRect.LocalScale = Vector3.One;
            SpecimenRect.LocalRotation = Quaternion.Identity;
            SpecimenRect.SizeDelta = SpecimenSize;
            Specimen.Color = SpecimenColour;
        }
        // Reports under the console command's name, with no arguments, so LastArguments becomes
        // empty and the line reads "ResetStage()".
        Report(nameof(ResetStage));
    }

    // ---- the readout -----------------------------------------------------------------------------------

    private void Report(string command, params object?[] arguments)
    {
        // Values arrive boxed with their own types, which is what lets the line name them: Tint
        // with 255, 128 and 0 gives "Tint(Byte 255, Byte 128, Byte 0)".
        LastArguments = arguments;
        var sb = new StringBuilder(command).Append('(');
        for (int i = 0; i < arguments.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            var a = arguments[i];
            // A null argument has no type to ask for, so it appears as "null null".
            sb.Append(a?.GetType().Name ?? "null").Append(' ').Append(Format(a));
        }
        var line = sb.Append(')').ToString();
        if (Readout != null)
        {
            Readout.RichText = false;
            Readout.Text = line;
        }
        // The log keeps the session: what ran, with which values of which types.
        Log.Info("SC_ConsoleSampleCommands: " + line);
    }

    /// <summary>
    /// The specific arms must stay above IFormattable, which would otherwise take types that
    /// implement it and lose their layout here. Enums and plain numbers go through that arm, so a
    /// float argument is not rounded as vector parts are; a bool falls to the last arm. A
    /// quaternion is turned into Euler angles and formatted again as a vector.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        null => "null",
        Vector2 v => F(v.X) + " " + F(v.Y),
        Vector3 v => F(v.X) + " " + F(v.Y) + " " + F(v.Z),
        Vector4 v => F(v.X) + " " + F(v.Y) + " " + F(v.Z) + " " + F(v.W),
        Quaternion q => "euler " + Format(MathUtil.ToEuler(q)),
        string s => "\"" + s + "\"",
        char c => "'" + c + "'",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// At most two decimals, with a point in every culture: 0.256 gives 0.26 and 5 gives 5.
    /// </summary>
    private static string F(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
