/*
 * Gives localisation tests a headless world and a private strings folder, so their expected words
 * do not depend on the shipped tables. The constructor writes the tables, creates the host and
 * installs a package that starts in English. Tests then use Select to switch the locale, Run to
 * drive a coroutine to its end, or Install to start again with other selectors.
 */
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Localisation;

/// <summary>A headless world with a small English/French strings folder installed as its localisation.</summary>
public abstract class LocalisationFixture : GameTestBase
{
    /// <summary>
    /// A fresh GUID per instance keeps tests from seeing each other's files.
    /// </summary>
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "hm-loc-" + Guid.NewGuid().ToString("N"));
    protected readonly HeadlessHost Host;
    protected LocalizationSystem Package = null!;

    protected LocalisationFixture()
    {
        Write("en", "Global", """
        {
          "Hello": "Hello",
          "Credits": "{0:N0} credits",
          "ShipName": "Prospector",
          "BuyShip": "Buy the {0} for {1}?"
        }
        """);
        Write("fr", "Global", """
        {
          "Hello": "Bonjour",
          "Credits": "{0:N0} crédits",
          "ShipName": "Prospecteur",
          "BuyShip": "Acheter le {0} pour {1} ?"
        }
        """);
        Write("en", "Meta", """{ "Footer": "Start Mining" }""");
        Write("fr", "Meta", """{ "Footer": "Miner" }""");
        Write("en", "Game", """{ "Header": "Cargo Recovered!" }""");
        Write("fr", "Game", """{ "Header": "Cargaison récupérée !" }""");
        Host = new HeadlessHost();
        Install(new SpecificLocaleSelector("en"));
    }

    /// <summary>
    /// Replaces the package in use and updates Package with it, so handlers attached to the earlier
    /// package hear nothing from the new one.
    /// </summary>
    protected void Install(params IStartupLocaleSelector[] selectors) =>
        Package = Localization.Install(new LocalizationSystem(Root, selectors));

    protected void Write(string locale, string table, string json)
    {
        Directory.CreateDirectory(Path.Combine(Root, locale));
        File.WriteAllText(Path.Combine(Root, locale, table + ".json"), json);
    }

    protected void Select(string id) => Package.SelectedLocale = Package.GetLocale(id);

    /// <summary>Runs a routine on a host object until it ends.</summary>
    protected void Run(IEnumerator routine, int maxFrames = 30)
    {
        var runner = new GameObject("runner").AddComponent<RoutineRunner>();
        var r = runner.StartRoutine(routine);
        // The frame limit turns a routine that never ends into a failure instead of a hang.
        Assert.True(Host.StepUntil(() => r.IsDone, maxFrames), "routine did not end");
        GameObject.DestroyImmediate(runner.GameObject);
    }

    protected override void TearDown()
    {
        Host.Dispose();
        // Clean-up comes after the host is disposed, and a file still in use is left behind rather
        // than failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Empty on purpose: a routine needs a component to run on.
    /// </summary>
    private sealed class RoutineRunner : Behaviour { }
}
