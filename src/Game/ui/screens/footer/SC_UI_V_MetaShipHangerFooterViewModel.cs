namespace HorizonMiner.Game;

/// <summary>
/// The footer of an owned ship in the hangar: its name, "Select Ship" and the two overlay toggles. A
/// wreck cannot fly; a badly damaged ship asks first; a sound one goes straight to the level select.
/// </summary>
public class SC_UI_V_MetaShipHangerFooterViewModel : SC_UI_V_MetaFooterViewModel
{
    public SC_UI_V_MetaShipHangerFooterViewModel() { }

    public override void RefreshData()
    {
        base.RefreshData();
        if (Data is SC_SO_ShipData ship) FooterText = new SC_S_LocTextData(ship.ShipName);
        MainButtonText = Meta("Meta_Footer_SelectShip");
        RightButtonText = Meta("Meta_Footer_Skin");
        LeftButtonText = Meta("Meta_Footer_Ability");
    }

    public override void OnMainButtonClicked()
    {
        SC_UIHelpers.CheckAndPotentiallyFireFirstInteractionEvent("SelectShip");
        var profile = Profile;
        if (Data is not SC_SO_ShipData ship || profile == null) return;
        float health = profile.GetShipHealthPercent(ship.ID);
        if (health <= 0f)
        {
            SC_UIHelpers.ShowInformationMessage(EMessageType.Error, Meta("Meta_Message_Title_ShipDestroyed"), Meta("Meta_Message_Body_ShipDestroyed"));
            return;
        }
        if (health < profile.GetMinHealthPercentToContinue())
        {
            SC_UIHelpers.ShowConfirmationMessage(EMessageType.Warning, Meta("Meta_Message_Title_ShipDamaged"), Meta("Meta_Message_Body_ShipDamaged"), () =>
            {
                if (!IsStillInFront(ship.ID)) return;
                TutorialTrigger(SC_U_TutorialTriggers.Event_Meta_ShipSelected);
                GoToLevelSelect();
            });
            return;
        }
        TutorialTrigger(SC_U_TutorialTriggers.Event_Meta_ShipSelected);
        TutorialTrigger(SC_U_TutorialTriggers.Event_Meta_Level);
        GoToLevelSelect();
    }

    private void GoToLevelSelect()
    {
        if (MetaManager == null) return;
        MetaManager.SelectActiveShip();
        MetaManager.SetMetaState(EMetaState.LevelSelect);
    }
}
