/*
 * Tests how SC_LocText writes localised text into the Label on the same object and keeps it
 * current. MakeLabel builds the pair, a test gives the text either as an authored LocString or
 * through SetLocText, and Select from the fixture then switches the locale. The expected words
 * come from the small English and French tables that the fixture writes.
 */
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.Localisation;

[Collection("Game")]
public sealed class LocTextTests : LocalisationFixture
{
    private static (SC_LocText text, Label label) MakeLabel(LocalizedString? authored = null, bool active = true)
    {
        // Built as an editor would: fields are set before the components wake.
        using var scope = World.Require().Construct();
        // The object is created inside the construction scope, which closes when the method
        // returns; LocString therefore has to be set in here to be present when the component
        // wakes.
        var go = GameObject.Create<RectTransform>("Label");
        if (!active) go.SetActive(false);
        var label = go.AddComponent<Label>();
        var text = go.AddComponent<SC_LocText>();
        if (authored != null) text.LocString = authored;
        return (text, label);
    }

    /// <summary>
    /// The placeholder shows that an empty LocString leaves the label alone rather than blanking
    /// it, both on waking and on a locale change.
    /// </summary>
    [Fact]
    public void EmptyLocString_ShowsNothing_AndIgnoresLocaleChanges_UntilSetLocText()
    {
        var (text, label) = MakeLabel();
        label.Text = "placeholder";
        Assert.True(text.IsInitialised);
        Select("fr");
        Assert.Equal("placeholder", label.Text);
        Assert.Null(text.CurrentLocString);

        text.SetLocText(new SC_S_LocTextData("Global", "Hello"));
        Assert.Equal("Bonjour", label.Text);
        Select("en");
        Assert.Equal("Hello", label.Text);
    }

    [Fact]
    public void AuthoredLocString_IsShownOnFirstEnable_AndFollowsTheLocale()
    {
        var (text, label) = MakeLabel(new LocalizedString("Meta", "Footer"));
        Assert.Equal("Start Mining", label.Text);
        Assert.Equal("Start Mining", text.CurrentString);
        Assert.Null(text.LocData.Arguments);
        Select("fr");
        Assert.Equal("Miner", label.Text);
    }

    /// <summary>
    /// The ship name is passed as a LocalizedString, not as finished text, so it must be resolved
    /// again on the switch: "Prospector" becomes "Prospecteur" inside the new sentence, while the
    /// plain price string is carried over unchanged.
    /// </summary>
    [Fact]
    public void Arguments_IncludingLocalisedOnes_AreRenderedAgainInTheNewLocale()
    {
        var (text, label) = MakeLabel();
        text.SetLocText(new SC_S_LocTextData("Global", "BuyShip", new LocalizedString("Global", "ShipName"), "<sprite=0>500"));
        Assert.Equal("Buy the Prospector for <sprite=0>500?", label.Text);
        Select("fr");
        Assert.Equal("Acheter le Prospecteur pour <sprite=0>500 ?", label.Text);
        Assert.Equal(label.Text, text.CurrentString);
    }

    [Fact]
    public void NumbersFollowTheLocaleCulture()
    {
        var (text, label) = MakeLabel();
        text.SetLocText(new SC_S_LocTextData("Global", "Credits", 1234567));
        Assert.Equal("1,234,567 credits", label.Text);
        Select("fr");
        // The expected text is formatted with the locale's own culture, because the French digit
        // separator depends on the platform's culture data.
        Assert.Equal(string.Format(Package.SelectedLocale!.Culture, "{0:N0} crédits", 1234567), label.Text);
    }

    /// <summary>
    /// Covers three ways a label could miss the refresh: authored text, a copy made by Instantiate,
    /// and a label switched off before the locale changes.
    /// </summary>
    [Fact]
    public void EveryLiveLabel_IsRefreshed_IncludingInactiveAndCopiedOnes()
    {
        var (authored, authoredLabel) = MakeLabel(new LocalizedString("Game", "Header"));
        var (set, setLabel) = MakeLabel();
        set.SetLocText(new SC_S_LocTextData("Global", "Hello"));
        var copy = GameObject.Instantiate(authored.GameObject).GetComponent<Label>()!;
        Assert.Equal("Cargo Recovered!", copy.Text);
        set.GameObject.SetActive(false);

        Select("fr");
        Assert.Equal("Cargaison récupérée !", authoredLabel.Text);
        Assert.Equal("Cargaison récupérée !", copy.Text);
        Assert.Equal("Bonjour", setLabel.Text);
    }

    /// <summary>
    /// SetLocText is called while the object is still inactive, so the text must be kept until
    /// activation.
    /// </summary>
    [Fact]
    public void TextGivenBeforeTheFirstEnable_IsShownWhenTheLabelWakes()
    {
        var (text, label) = MakeLabel(active: false);
        text.SetLocText(new SC_S_LocTextData("Global", "Hello"));
        text.GameObject.SetActive(true);
        Assert.Equal("Hello", label.Text);
        Select("fr");
        Assert.Equal("Bonjour", label.Text);
    }

    [Fact]
    public void ADestroyedLocText_NoLongerFollowsTheLocale()
    {
        var (text, label) = MakeLabel(new LocalizedString("Global", "Hello"));
        GameObject.Destroy(text);
        // Only the SC_LocText component is destroyed, and this step lets the engine finish
        // removing it before the switch. The Label survives and must keep its old text.
        Host.Step();
        Select("fr");
        Assert.Equal("Hello", label.Text);
        Assert.DoesNotContain(LogSink.Messages(LogLevel.Error), m => m.Contains("locale-changed listener", StringComparison.Ordinal));
    }
}
