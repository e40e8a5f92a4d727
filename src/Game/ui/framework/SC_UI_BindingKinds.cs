/*
 * Carries view-model values into controls on the same object, with one class for each kind of
 * value. Connect finds the control, keeps it in a field and gives ConnectBinding the name of the
 * class's own view property. ConnectBinding subscribes to the view model and copies the current
 * value at once; later announcements of that property run the same setter, which stores the value
 * and pushes it into the control. The control must be found first, or the first copy would be
 * stored but not shown. Nothing here carries a control's change back to the view model.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>Colour of the image beside it; always written.</summary>
public sealed class SC_UI_ColorBind : SC_UI_Binding
{
    [NonSerialized] public Color InternalColorToBind;
    [NonSerialized] public Image? ImageComponent;

    /// <summary>
    /// The base only reports this type through PropertyType; ConnectBinding finds the view property
    /// by name, so the two must be kept alike by hand.
    /// </summary>
    public SC_UI_ColorBind() : base(typeof(Color)) { }

    /// <summary>
    /// Must stay a public property with a public setter: the end point looks up public instance
    /// properties only, and a missing one ignores writes after a single Info log.
    /// </summary>
    public Color ColorToBind
    {
        get => InternalColorToBind;
        set
        {
            InternalColorToBind = value;
            if (ImageComponent != null) ImageComponent.Color = value;
        }
    }

    public override void Connect(SC_UI_V_ViewModel? viewModel)
    {
        ImageComponent = Find<Image>("SC_UI_ColorBind: Unable to connect, Image component not found");
        // Find has already logged the missing image; leaving here avoids a subscription that could
        // update nothing.
        if (ImageComponent == null) return;
        ConnectBinding(this, viewModel, nameof(ColorToBind));
    }
}

/// <summary>Sprite of the image beside it; a sprite it already holds is ignored.</summary>
public sealed class SC_UI_ImageBind : SC_UI_Binding
{
    [NonSerialized] public Sprite? InternalSprite;
    [NonSerialized] public Image? ImageComponent;

    public SC_UI_ImageBind() : base(typeof(Sprite)) { }

    public Sprite? Sprite
    {
        get => InternalSprite;
        set
        {
            // The stored sprite starts as null, so a view model holding null at connect time
            // leaves the image as it was set up; null clears the image only after another sprite
            // came through here.
            if (ReferenceEquals(InternalSprite, value)) return;
            InternalSprite = value;
            if (ImageComponent != null) ImageComponent.Sprite = value;
        }
    }

    public override void Connect(SC_UI_V_ViewModel? viewModel)
    {
        ImageComponent = Find<Image>("SC_UI_ImageBind: Unable to connect, Image component not found");
        if (ImageComponent == null) return;
        ConnectBinding(this, viewModel, nameof(Sprite));
    }
}

/// <summary>Localised text of the <see cref="SC_LocText"/> beside it.</summary>
public sealed class SC_UI_LocTextBind : SC_UI_Binding
{
    [NonSerialized] public SC_S_LocTextData InternalLocData;
    [NonSerialized] public SC_LocText? LocComponent;

    public SC_UI_LocTextBind() : base(typeof(SC_S_LocTextData)) { }

    public SC_S_LocTextData LocData
    {
        get => InternalLocData;
        set
        {
            // There is no equality test, so a repeated value still reaches SetLocText.
            InternalLocData = value;
            LocComponent?.SetLocText(value);
        }
    }

    public override void Connect(SC_UI_V_ViewModel? viewModel)
    {
        LocComponent = Find<SC_LocText>("SC_UI_LocTextBind: Unable to connect, SC_LocText component not found");
        if (LocComponent == null) return;
        ConnectBinding(this, viewModel, nameof(LocData));
    }
}

/// <summary>Feeds the numeric ticker beside it.</summary>
public sealed class SC_UI_NumericTextTickerBind : SC_UI_Binding
{
    [NonSerialized] public SC_S_ResourceForTicker InternalResourceValue;
    [NonSerialized] public SC_UI_NumericTextTicker? NumericTicker;

    public SC_UI_NumericTextTickerBind() : base(typeof(SC_S_ResourceForTicker)) { }

    public SC_S_ResourceForTicker ResourceValue
    {
        get => InternalResourceValue;
        set
        {
            InternalResourceValue = value;
            NumericTicker?.SetNumericValue(value);
        }
    }

    public override void Connect(SC_UI_V_ViewModel? viewModel)
    {
        NumericTicker = Find<SC_UI_NumericTextTicker>("SC_UI_NumericTextTickerBind: Unable to connect, Label component not found");
        if (NumericTicker == null) return;
        ConnectBinding(this, viewModel, nameof(ResourceValue));
    }
}

/// <summary>Value of the slider beside it; its change notification fires.</summary>
public sealed class SC_UI_SliderBind : SC_UI_Binding
{
    [NonSerialized] public float InternalValue;
    [NonSerialized] public Slider? SliderComponent;

    public SC_UI_SliderBind() : base(typeof(float)) { }

    public float Value
    {
        get => InternalValue;
        set
        {
            // Holds the value as the view model gave it; dragging the slider does not change this
            // field, so the two can differ.
            InternalValue = value;
            if (SliderComponent != null) SliderComponent.Value = value;
        }
    }

    public override void Connect(SC_UI_V_ViewModel? viewModel)
    {
        SliderComponent = Find<Slider>("SC_UI_SliderBind: Unable to connect, Slider component not found");
        if (SliderComponent == null) return;
        ConnectBinding(this, viewModel, nameof(Value));
    }
}

/// <summary>Text of the rich-text label beside it; always written.</summary>
public sealed class SC_UI_TextBind : SC_UI_Binding
{
    [NonSerialized] public string? InternalText;
    [NonSerialized] public Label? TextComponent;

    public SC_UI_TextBind() : base(typeof(string)) { }

    public string? Text
    {
        get => InternalText;
        set
        {
            InternalText = value;
            // A null text empties the label, while the getter still returns null.
            if (TextComponent != null) TextComponent.Text = value ?? "";
        }
    }

    public override void Connect(SC_UI_V_ViewModel? viewModel)
    {
        TextComponent = Find<Label>("SC_UI_TextBind: Unable to connect, Label component not found");
        if (TextComponent == null) return;
        ConnectBinding(this, viewModel, nameof(Text));
    }
}

/// <summary>Feeds the typewriter text beside it.</summary>
public sealed class SC_UI_TextWriterBind : SC_UI_Binding
{
    [NonSerialized] public SC_S_ResourceForTextWriter InternalResourceValue;
    [NonSerialized] public SC_UI_TextWriter? TextWriter;

    public SC_UI_TextWriterBind() : base(typeof(SC_S_ResourceForTextWriter)) { }

    public SC_S_ResourceForTextWriter ResourceValue
    {
        get => InternalResourceValue;
        set
        {
            InternalResourceValue = value;
            // Runs on each copy, so announcing the same text again calls SetValue again with its
            // time and skip flag.
            TextWriter?.SetValue(value.LocString, value.TimeToComplete, value.SkipToEnd);
        }
    }

    public override void Connect(SC_UI_V_ViewModel? viewModel)
    {
        TextWriter = Find<SC_UI_TextWriter>("SC_UI_TextWriterBind: Unable to connect, Label component not found");
        if (TextWriter == null) return;
        ConnectBinding(this, viewModel, nameof(ResourceValue));
    }
}

/// <summary>Texture of the raw image beside it; a texture it already holds is ignored.</summary>
public sealed class SC_UI_TextureBind : SC_UI_Binding
{
    [NonSerialized] public object? InternalTexture;
    [NonSerialized] public RawImage? RawImageComponent;

    public SC_UI_TextureBind() : base(typeof(object)) { }

    /// <summary>
    /// Declared as object, so a view-model property of a more specific type fails the same-type
    /// test in TypedCopier.For and is copied by reflection instead of typed delegates.
    /// </summary>
    public object? Texture
    {
        get => InternalTexture;
        set
        {
            if (ReferenceEquals(InternalTexture, value)) return;
            InternalTexture = value;
            if (RawImageComponent != null) RawImageComponent.Texture = value;
        }
    }

    public override void Connect(SC_UI_V_ViewModel? viewModel)
    {
        RawImageComponent = Find<RawImage>("SC_UI_TextureBind: Unable to connect, Raw Image component not found");
        if (RawImageComponent == null) return;
        ConnectBinding(this, viewModel, nameof(Texture));
    }
}

/// <summary>Shows or hides its own object; <see cref="Invert"/> flips the value first.</summary>
public sealed class SC_UI_VisibilityBind : SC_UI_Binding
{
    public bool Invert;
    [NonSerialized] public bool InternalVisibility;

    public SC_UI_VisibilityBind() : base(typeof(bool)) { }

    public bool Visibility
    {
        get => InternalVisibility;
        set
        {
            // Stores the result after the flip, so the getter tells what was applied to the
            // object, not what the view model holds: with Invert set, true gives true ^ true =
            // false, and false gives true.
            InternalVisibility = value ^ Invert;
            // Hiding the object does not end the subscription, which hangs on the view model's
            // event, so a later change can show it again.
            GameObject.SetActive(InternalVisibility);
        }
    }

    /// <summary>
    /// No control is looked up because the target is the binding's own object, which the first copy
    /// may already switch off.
    /// </summary>
    public override void Connect(SC_UI_V_ViewModel? viewModel) => ConnectBinding(this, viewModel, nameof(Visibility));
}
