/*
 * Parks the goal of the climb at the level's height and turns the ship's contact with it into the
 * MOTHERSHIP game state. Init has to run first: it stores the manager, the ship and the follow
 * settings that Update and OnCollisionEnter read. From then on Update copies the ship's X each
 * frame, and the cinematic flag suspends that copying.
 */
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Game;

/// <summary>
/// The mothership at the top of the climb: follows the ship sideways until the ship is close below it,
/// and wins the run when the ship touches it. Engines and shield are shown by the scene's timeline.
/// </summary>
public class SC_Mothership : Behaviour, SC_I_RunMothership, ICollisionEnterHandler
{
    public SC_ShipEngine? MothershipEngine;
    public SC_ShipAbilityShield? ShieldAbility;
    public SC_M_GameManager? GameManager;
    public float MothershipHeight;
    public bool IsInitialised;
    public Transform? ShipTransform;
    public bool ShouldMoveWithPlayer;
    public float DistanceFromPlayerToStopMovingWithPlayerPath;
    public bool IsInCinematic;

    public IEnumerator Load() { yield break; }

    public void Init(SC_SO_LevelData levelData, SC_M_GameManager gameManager, Transform shipTransform)
    {
        GameManager = gameManager;
        ShipTransform = shipTransform;
        MothershipHeight = levelData.MothershipHeight;
        ShouldMoveWithPlayer = levelData.ShouldMoveToMatchPlayerPath;
        DistanceFromPlayerToStopMovingWithPlayerPath = levelData.DistanceFromPlayerToStopMovingWithPlayerPath;
        var p = Transform.Position;
        // Only the height comes from the level; X and Z stay as the scene placed them.
        Transform.Position = new Vector3(p.X, MothershipHeight, p.Z);
        IsInitialised = true;
        if (ShieldAbility != null) ShieldAbility.Preview(false);
    }

    public void Restart() { }

    public bool GetIsInitialised() => IsInitialised;

    public void OnOutroCinematicStart() => IsInCinematic = true;
    public void OnOutroCinematicEnd() => IsInCinematic = false;
    public void SetInCinematic(bool inCinematic) => IsInCinematic = inCinematic;

    public void ActivateEngines() => MothershipEngine?.PreviewEngine();
    public void DeactivateEngines() => MothershipEngine?.UnPreviewEngine();
    public void ActivateShield() => ShieldAbility?.Preview(true);
    public void DeactivateShield() => ShieldAbility?.UnPreview();

    protected override void Update()
    {
        if (!IsInitialised || !ShouldMoveWithPlayer || IsInCinematic || ShipTransform == null) return;
        var p = Transform.Position;
        var ship = ShipTransform.Position;
        // Only the vertical gap counts. With a distance of 50 and the mothership at Y 1000, X is
        // copied while the ship is below 950; from 950 up the mothership stays where it is.
        if (p.Y - ship.Y > DistanceFromPlayerToStopMovingWithPlayerPath)
            Transform.Position = new Vector3(ship.X, p.Y, p.Z);
    }

    public void OnCollisionEnter(Collision collision)
    {
        // A touch counts only while the manager reports alive, so a later contact cannot change
        // the game state.
        if (!GameManager.IsAlive()) return;
        if (SC_U_Contact.HasTag(collision, "Player"))
            GameManager!.SetGameState(EGameState.MOTHERSHIP);
    }
}
