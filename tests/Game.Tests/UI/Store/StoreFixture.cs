using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Store;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.UI.Menu;

namespace HorizonMiner.Game.Tests.UI.Store;

/// <summary>
/// The whole game booted headless into the front end (or a paused run) with the desktop store and advert
/// stand-ins switched by a platform.json written beforehand, the store opened with the header's toggle, and
/// what the player sees of it: its offers' labels, the test purchase dialog and the test advert.
/// </summary>
public abstract class StoreFixture : MenuFixture
{
    protected SC_UI_W_MetaHeader Header { get; private set; } = null!;

    protected string PendingPath => Path.Combine(DataPath, DesktopStoreService.PendingFileName);

    protected void WritePlatform(string json) => File.WriteAllText(Path.Combine(DataPath, PlatformSettings.FileName), json);

    /// <summary>Boots into the hangar with the services switched by <paramref name="platform"/>.</summary>
    protected void BootMenu(string platform = "{}", int credits = 1000)
    {
        WritePlatform(platform);
        Boot(credits);
        Header = Menu.MetaHeader!;
    }

    /// <summary>Boots straight into a run and pauses it; the pause screen's header is the one used.</summary>
    protected void BootPause(string platform = "{}")
    {
        WritePlatform(platform);
        var pause = BootPausedRun();
        Header = (SC_UI_W_MetaHeader)pause.MetaHeader!;
    }

    protected SC_UI_S_StoreScene? Store =>
        Scenes.IsSceneOpen(EScene.S_UI_STORE) ? Scenes.GetRootObjectInScene(EScene.S_UI_STORE)?.GetComponent<SC_UI_S_StoreScene>() : null;

    /// <summary>Taps the header's store toggle and steps until the store's scene has opened (and, unless asked not to, slid in).</summary>
    protected SC_UI_S_StoreScene OpenStore(bool slideIn = true)
    {
        Tap((RectTransform)Header.StoreToggle!.Transform);
        Assert.True(Host.StepUntil(() => Store != null && !Scenes.OpeningScenes, 300), "the store did not open");
        if (slideIn) Host.StepSeconds(0.4f);
        return Store!;
    }

    protected SC_UI_W_StoreItem Advert => Store!.Items[0];
    protected List<SC_UI_W_StoreItem> Packs => Store!.Items.Skip(1).ToList();
    protected SC_UI_V_AdStoreItemViewModel AdvertModel => (SC_UI_V_AdStoreItemViewModel)Advert.StoreItemViewModel!;

    protected static Label LabelOf(SC_UI_W_StoreItem item, string path) => item.Transform.Find(path)!.GameObject.GetComponent<Label>()!;
    protected static bool Shows(SC_UI_W_StoreItem item, string path) => item.Transform.Find(path)!.GameObject.ActiveInHierarchy;

    /// <summary>What the offer's row reads: its amount, and either its price pill's text or the time left.</summary>
    protected static (string Amount, string Pill) Reads(SC_UI_W_StoreItem item) =>
        (LabelOf(item, "Button/Amount").Text,
         Shows(item, "Cooldown") ? LabelOf(item, "Cooldown/Timer/Time").Text
         : Shows(item, "Button/Price/WatchAd") ? LabelOf(item, "Button/Price/WatchAd").Text
         : LabelOf(item, "Button/Price/Cost").Text);

    protected void TapItem(SC_UI_W_StoreItem item) => Tap((RectTransform)item.Transform.Find("Button")!);

    /// <summary>A control of a platform overlay (the purchase dialog, the test advert) by its canvas and path.</summary>
    protected static RectTransform? OverlayControl(string canvas, string path)
    {
        var root = Objects.Find(canvas);
        var t = root?.Transform.Find(path);
        return t != null && t.GameObject.ActiveInHierarchy ? (RectTransform)t : null;
    }

    protected const string PurchaseDialog = "(platform) Purchase Dialog", TestAdvert = "(platform) Test Advert";

    protected static SC_GameSaveFile SaveOnDisk(string dataPath) =>
        SC_GameSaveFile.FromBytes(File.ReadAllBytes(Path.Combine(dataPath, "VRKSaveV2.dat")), out var error) ?? throw new Xunit.Sdk.XunitException(error);

    /// <summary>The transactions pending_purchases.json lists (none when it is missing).</summary>
    protected List<string> PendingProducts()
    {
        if (!File.Exists(PendingPath)) return new List<string>();
        var map = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(PendingPath))!;
        return map.Values.ToList();
    }

    /// <summary>The header's credit counter as it reads now.</summary>
    protected string Counter => Header.CurrencyWidget!.Transform.Find("Amount")!.GameObject.GetComponent<Label>()!.Text;
}
