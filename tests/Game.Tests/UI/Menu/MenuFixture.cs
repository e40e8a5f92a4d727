using HorizonMiner.Content;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// The whole game booted headless into the front end from a save written beforehand (cinematics
/// skipped so the menu starts at once), driven through the engine's input: taps at the centre of a
/// control, the back key, the message box's buttons.
/// </summary>
public abstract class MenuFixture : GameFixture
{
    protected MenuFixture() { }

    protected MenuFixture(int surfaceWidth, int surfaceHeight) : base(surfaceWidth, surfaceHeight) { }

    public const string Scout = "ship_scout", Hauler = "ship_hauler", Striker = "ship_striker", Vanguard = "ship_vanguard";

    protected SC_UI_S_MenuScene Menu { get; private set; } = null!;
    protected SC_M_MetaManager Meta { get; private set; } = null!;
    protected SC_AppInstance Profile => SC_AppInstance.Existing!;
    protected SC_UI_S_MessageScene Messages => SC_UIHelpers.MessageScene!;
    protected SC_M_SceneManager Scenes => SC_M_SceneManager.Existing!;

    /// <summary>
    /// Writes the save (the given ships at full health and fuel unless edited; the tutorial finished unless
    /// the test shapes its record) and the settings (defaults with cinematics skipped, unless edited), then
    /// boots until the menu shows the first item with its footer ready; <paramref name="eachFrame"/> looks
    /// at every frame of the boot.
    /// </summary>
    protected void Boot(int credits = 1000, string[]? ships = null, Action<SC_PlayerProfileSave>? edit = null, Action<SC_TutorialSaveData>? tutorial = null,
        Action<SC_SettingsSaveFile>? editSettings = null, Action? eachFrame = null)
    {
        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.ShouldSkipCinematics = true;
        editSettings?.Invoke(settings);
        Assert.True(settings.Save());
        SC_SettingsSaveFile.ResetForTests();

        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        save.PlayerProfile.CreditAmount = credits;
        foreach (var id in ships ?? new[] { Scout })
            save.PlayerProfile.ShipData.Add(new SC_ShipSaveData(id, ShipData(id).Health, ShipData(id).EngineFuel));
        edit?.Invoke(save.PlayerProfile);
        (tutorial ?? CompleteTutorial)(save.TutorialData);
        Assert.True(save.Save(false));
        SC_GameSaveFile.ResetForTests();

        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        bool Watch() { eachFrame?.Invoke(); return true; }
        Assert.True(Host.StepUntil(() => Watch() && Objects.FindObjectOfType<SC_UI_S_MenuScene>() is { IsLoaded: true }
                                         && Objects.FindObjectOfType<SC_M_MetaManager>() is { CurrentMetaState: EMetaState.Hanger }
                                         && !Scenes.OpeningScenes && !Scenes.ClosingScenes && World.Scenes.GetLoaded("S_UI_LOADING") == null, 3000),
            "the front end did not open:\n" + string.Join("\n", LogSink.All.TakeLast(20)));
        Menu = Objects.FindObjectOfType<SC_UI_S_MenuScene>()!;
        Meta = Objects.FindObjectOfType<SC_M_MetaManager>()!;
        Settle();
    }

    /// <summary>Boots a fresh game straight into a run (as "--initial-state GAME_INIT" does) and pauses it with the pause screen.</summary>
    protected SC_UI_S_PauseScene BootPausedRun()
    {
        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.ShouldSkipCinematics = true;
        Assert.True(settings.Save());
        SC_SettingsSaveFile.ResetForTests();
        GameContent.InitialStateOverride = EApplicationState.GAME_INIT;
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MAIN) && Scenes.IsSceneOpen(EScene.S_UI_HUD)
                                         && !Scenes.OpeningScenes && !Scenes.ClosingScenes && World.Scenes.GetLoaded("S_UI_LOADING") == null, 3000));
        SC_AppStateMachine.Existing!.PauseGame(true);
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_PAUSE), 300));
        Settle(0.5f);
        return (SC_UI_S_PauseScene)Objects.FindObjectOfType<SC_UI_S_PauseScene>()!;
    }

    /// <summary>A ship definition of the shipped catalogue, read the way the game reads it.</summary>
    protected static SC_SO_ShipData ShipData(string id) =>
        SC_AppInstance.Existing?.GetShip(id)
        ?? (SC_SO_ShipData)HorizonMiner.Engine.Assets.AssetLoader.Current.LoadNow<SC_SO_Data>("data/ships/" + ShipFile(id)).Result!;

    private static string ShipFile(string id) => "Ship_" + char.ToUpperInvariant(id[5]) + id[6..];

    /// <summary>Steps past a carousel move and the panels' animations.</summary>
    protected void Settle(float seconds = 1f) => Host.StepSeconds(seconds);

    protected RectTransform Part(string path) => (RectTransform)Menu.Transform.Find(path)!;

    protected const string Safe = "Content/SafeArea/";

    /// <summary>A tap (down this frame, up the next) at the centre of a control, as the player's finger would land.</summary>
    protected void Tap(RectTransform target)
    {
        var r = target.WorldRect;
        float x = r.Center.X, yDown = World.App.ScreenHeight - r.Center.Y;
        Host.Input.SetPointer(0, x, yDown, true);
        Host.Step();
        Host.Input.SetPointer(0, x, yDown, false);
        Host.Step();
    }

    protected void Tap(string path) => Tap(Part(path));

    protected void PressBack()
    {
        Host.Input.SetKey(Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(Key.Escape, false);
        Host.Step();
    }

    protected string? MessageTitle => Messages.GetIsMessageActive() ? Messages.messageViewModel!.MessageTitleText.LocString.TableEntryReference : null;

    /// <summary>Taps the shown box's button with that caption key ("Message_Yes", "Message_No", "Message_Ok").</summary>
    protected void PressMessage(string captionKey)
    {
        var button = Messages.MessageWidget!.MessageButtons.First(b => b.IsActive() && b.MessageButtonViewModel!.ButtonText.LocString.TableEntryReference == captionKey);
        Tap((RectTransform)button.Transform);
        Settle(0.6f);
    }

    /// <summary>The label text under a path of the menu.</summary>
    protected string Text(string path) => Part(path).GameObject.GetComponent<Label>()!.Text;

    /// <summary>Rows of the statistics panel on show, left column first, each by its name's key.</summary>
    protected List<SC_UI_W_MetaStat> ShownRows()
    {
        var rows = new List<SC_UI_W_MetaStat>();
        foreach (var column in new[] { Menu.MetaStatContainer!.LeftStatContainer!, Menu.MetaStatContainer.RightStatContainer! })
            foreach (var child in column.ChildList)
                if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<SC_UI_W_MetaStat>() is { } row) rows.Add(row);
        return rows;
    }

    protected SC_UI_W_MetaStat Row(string statNameKey) =>
        ShownRows().Single(r => r.StatViewModel!.StatName.LocString.TableEntryReference == statNameKey);

    protected static string RowLabel(SC_UI_W_MetaStat row, string path) => row.Transform.Find(path)!.GameObject.GetComponent<Label>()!.Text;

    protected void ExpectNoErrors() => Assert.Empty(LogSink.Messages(LogLevel.Error));
}
