/*
 * Gives a reward when an object with the player's tag collides with it, then dies through the base
 * class. Initialise keeps the pickup definition and creates the sound, OnCollisionEnter passes the
 * ship to HandlePickup before starting the death, and OnDestroy releases the sound.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Game;

/// <summary>A canister or gem: flying into it gives its boost or resources and blows it up.</summary>
public class SC_ObstaclePickup : SC_Obstacle
{
    [NonSerialized] public SC_SO_ObstaclePickupData? ObstaclePickupData;
    [NonSerialized] public EventInstance? PickupEventInstance;

    public override void Initialise(SC_SO_ObstacleData data, Vector3 playerPosition, SC_ObstacleController? obstacleManager,
        SC_I_RunBlackHole? blackhole, bool inPattern, bool inGameTutorial)
    {
        base.Initialise(data, playerPosition, obstacleManager, blackhole, inPattern, inGameTutorial);
        ObstaclePickupData = data as SC_SO_ObstaclePickupData;
        if (ObstaclePickupData == null)
        {
            // The object stays in play without a definition: the ship can still hit it and destroy
            // it, but HandlePickup returns early.
            Log.Error("SC_ObstaclePickup: " + data.ID + " is not a pickup definition; it gives nothing");
            return;
        }
        // Made once and kept if Initialise runs again; OnDestroy releases it.
        PickupEventInstance ??= Audio.CreateInstance(ObstaclePickupData.PickupAudioEvent);
    }

    public override void TakeDamage(float amount, Vector3 point, string tag)
    {
        // The ship collects pickups; it never shoots them apart.
        if (tag == PlayerTag) return;
        base.TakeDamage(amount, point, tag);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != PlayerTag) { base.OnCollisionEnter(collision); return; }
        // Collected once: a pickup that is already exploding grants nothing more.
        if (IsDying || !IsIntialised) return;
        HandlePickup(collision.GameObject);
        // Death is started directly, because TakeDamage drops hits that carry the player's tag.
        Health = 0f;
        StartDeath(collision.FirstContact.Point, false, CurrentParticleAmount);
    }

    public void HandlePickup(GameObject gameObjectOfCollision)
    {
        var data = ObstaclePickupData;
        if (data == null) return;
        if (data.StatToGiveBoost != EStat.None)
        {
            // Searched upwards, as the object that was hit may be a child of the ship.
            var ship = gameObjectOfCollision.GetComponentInParent<SC_ShipController>();
            ship?.SetStatBoost(data.StatToGiveBoost, data.BoostAmount);
        }
        // Independent of the boost above, so one pickup can give both.
        if (data.ResourceAmount != 0)
            SC_U_Messenger<EMiningResource, float>.Broadcast(SC_U_MessengerEvents.RESOURCE_PICKUP, data.ResourceType, data.ResourceAmount, EMessengerMode.DONT_REQUIRE_LISTENER);
        PickupEventInstance?.AttachTo(Transform);
        PickupEventInstance?.Start();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        PickupEventInstance?.Release();
        PickupEventInstance = null;
    }
}
