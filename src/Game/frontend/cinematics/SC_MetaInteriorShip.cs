namespace HorizonMiner.Game;

/// <summary>A ship of the hangar interior whose engines the interior timeline fires.</summary>
public class SC_MetaInteriorShip : Behaviour
{
    public SC_ShipEngine? Engine;

    public void ActivateEngines() => Engine?.PreviewEngine();
    public void DeactivateEngines() => Engine?.UnPreviewEngine();
}
