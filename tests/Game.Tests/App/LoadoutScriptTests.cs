using HorizonMiner.App;
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Content;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// The shipped loadout script played headless from its prepared data folder, with the frame time its options
/// line gives the window run: with the credits it brings, it buys and equips the Deflector Shield and the Nightjar
/// skin through the overlays, and the run it starts then shows them: a probe reads the run ship's own
/// material as the Nightjar's eight colours and the HUD's ability icon as the Shield's.
/// </summary>
[Collection("Game")]
public sealed class LoadoutScriptTests : GameFixture
{
    private const string Scout = "ship_scout", Shield = "ability_shield", Nightjar = "skin_scout_nightjar";

    private sealed record RunProbe(Color[] Material, string? SkinOnShip, Type? AbilityOnShip, string? HudIcon, int HudIcons);

    [Fact]
    public void LoadoutScript_EarnsBuysAndEquips_AndTheNextRunWearsTheSkinAndCarriesTheAbility()
    {
        var script = InputScript.Load(PlayScripts.PathOf("loadout.script"));
        // The frame time its "# options:" line gives the window run.
        var options = PlayScripts.Header("loadout.script", "options")!.Split(' ');
        float dt = float.Parse(options[Array.IndexOf(options, "--fixed-dt") + 1], System.Globalization.CultureInfo.InvariantCulture);
        PlayScripts.Prepare("loadout.script", DataPath);
        script.Probe = new GameScriptProbe(World);
        Host.Script = script;
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));

        RunProbe? probe = null;
        int paid = 0;
        for (int frame = 0; frame < 20000 && !script.Finished && !World.App.QuitRequested; frame++)
        {
            Host.Step(dt);
            probe ??= ProbeTheRunAfterThePurchases();
            // The most the player held in the hangar: what the player brought before the purchases.
            if (Objects.FindObjectOfType<SC_UI_S_MenuScene>() is { IsLoaded: true }) paid = Math.Max(paid, SC_AppInstance.Existing!.GetCreditAmount());
        }
        Assert.True(script.Failure == null, script.Failure);
        Assert.True(script.Finished, "the script stopped at " + script.NextUnplayed);

        var profile = SC_AppInstance.Existing!;
        Assert.True(profile.IsAbilityOwned(Scout, Shield));
        Assert.True(profile.IsSkinOwned(Scout, Nightjar));
        Assert.Equal(Shield, profile.GetActiveAbilityOnShip(Scout)!.ID);
        Assert.Equal(Nightjar, profile.GetActiveSkinOnShip(Scout)!.ID);
        // Brought to the hangar, then spent on the two and the repair.
        Assert.Equal(PlayDataTests.LoadoutCredits, paid);
        Assert.InRange(profile.GetCreditAmount(), 0, paid - 2100);

        Assert.True(probe != null, "no run after the purchases reached its flight with the HUD's ability button shown");
        var nightjar = profile.GetShip(Scout)!.ShipSkins.Single(s => s.ID == Nightjar);
        Assert.Equal(nightjar.GetColours(), probe!.Material);
        Assert.Equal(Nightjar, probe.SkinOnShip);
        Assert.Equal(typeof(SC_ShipAbilityShield), probe.AbilityOnShip);
        Assert.Equal("ability_shield", probe.HudIcon);
        Assert.Equal(1, probe.HudIcons);
        Assert.DoesNotContain(LogSink.All, l => l.StartsWith("[error]", StringComparison.Ordinal));

        // The scenes its "# visits:" line names (which CI checks in the window), loaded in that order.
        var visits = PlayScripts.Visits("loadout.script");
        Assert.Equal(visits, LoadedScenes.Where(visits.Contains));
    }

    /// <summary>
    /// Once the Shield is the Scout's and the ship of a run has launched (the HUD shows its ability button
    /// then): what the ship's material shows, what it carries, and the picture in the button shown.
    /// </summary>
    private static RunProbe? ProbeTheRunAfterThePurchases()
    {
        if ((SC_AppStateMachine.Existing?.GameManager as SC_M_GameManager)?.CurrentGameState != EGameState.FLYING) return null;
        var profile = SC_AppInstance.Existing;
        if (profile == null || !profile.IsAbilityOwned(Scout, Shield)) return null;
        var ship = Objects.FindObjectOfType<SC_ShipController>();
        var hud = Objects.FindObjectOfType<SC_UI_S_HudScene>();
        if (ship == null || hud == null || ship.AbilityController?.CurrentShipAbility == null) return null;
        var icons = hud.GetComponentsInChildren<SC_UI_ImageBind>(includeInactive: false)
            .Where(b => b.ViewModelProperty == nameof(SC_UI_V_HudViewModel.AbilityIcon))
            .Select(b => b.GameObject.GetComponent<Image>()!.Sprite)
            .Where(s => s != null && s.Texture.FilePath != null).ToList();
        if (icons.Count == 0) return null;
        var material = ship.SkinController!.GetSetupMaterial()!;
        return new RunProbe(
            HorizonMiner.Engine.Rendering.Material.PaletteColorProperties.Select(material.GetColor).ToArray(),
            ship.SkinController.ActiveSkin?.ID,
            ship.AbilityController.CurrentShipAbility.GetType(),
            Path.GetFileNameWithoutExtension(icons[0]!.Texture.FilePath),
            icons.Count);
    }
}
