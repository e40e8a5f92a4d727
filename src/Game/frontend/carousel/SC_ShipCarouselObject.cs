/*
 * Brings a carousel ship to life in two phases. Load reads the bobbing and particle values from
 * the ship definition, loads the controllers one after another and sets IsLoaded at the end; until
 * then Update does nothing. From then on Update swings the animation container while the hull is
 * visible and holds the ship itself at CarouselPosition. The preview and refresh methods pass
 * through to the skin and ability controllers, and do nothing when those are missing.
 */
namespace HorizonMiner.Game;

/// <summary>
/// A ship standing on a carousel: loads its skin, ability and (for a wreck) its voxel effect, bobs while
/// it is on screen and plays the repair effect.
/// </summary>
public class SC_ShipCarouselObject : SC_CarouselObject
{
    public SC_ShipSkinController? ShipSkinController;
    public SC_ShipAbilityController? ShipAbilityController;
    public SC_VoxelParticleSystem? VoxelParticleSystem;
    public Transform? AnimationContainerTransform;
    public GameObject? MeshObject;
    /// <summary>
    /// Taken from the ship's particle data by Load; RepairAnimation waits this many seconds before
    /// the hull returns.
    /// </summary>
    public float ParticleLifetime;
    public HorizonMiner.Engine.Rendering.Renderer? MyMeshRenderer;
    public bool BobbingDown;
    public Vector3 BobbingOffset = Vector3.Zero;
    public float BobbingTime;
    public float CurrentBobbingTime;
    public Vector3 CarouselPosition = Vector3.Zero;
    /// <summary>
    /// Where the current swing started; Update interpolates from here to the swing's target.
    /// </summary>
    public Vector3 LastBobbingPosition = Vector3.Zero;
    public bool IsLoaded;

    public override IEnumerator Load(SC_SO_Data? data)
    {
        yield return base.Load(data);
        if (data is not SC_SO_ShipData ship)
        {
            Log.Error("SC_ShipCarouselObject: " + Name + " was given no ship definition");
            yield break;
        }
        BobbingOffset = ship.ShipBobbingOffset;
        BobbingTime = ship.ShipBobbingTime;
        if (ShipSkinController != null) yield return ShipSkinController.Load(ship, true);
        if (ShipAbilityController != null) yield return ShipAbilityController.Load(ship);
        var profile = SC_AppInstance.Existing;
        // Only a health of exactly 0 counts as a wreck. Without a profile the ship is treated as
        // whole, so profile is never null where wrecked is true.
        bool wrecked = profile != null && profile.GetShipHealth(ship.ID) == 0f;
        if (wrecked && VoxelParticleSystem != null)
            yield return VoxelParticleSystem.Load(ship.ParticleData, profile!.GetActiveSkinOnShip(ship.ID));
        ParticleLifetime = ship.ParticleData.Lifetime;
        // A wrecked ship shows no hull until it is repaired.
        if (wrecked) MeshObject?.SetActive(false);
        MyMeshRenderer = MeshObject?.GetComponent<HorizonMiner.Engine.Rendering.Renderer>();
        // Set last, so Update cannot bob a ship whose parts are still loading.
        IsLoaded = true;
    }

    public override void MovePositionInCarousel(Vector3 position)
    {
        base.MovePositionInCarousel(position);
        CarouselPosition = position;
    }

    protected override void Update()
    {
        // The bobbing clock stands still while the hull is out of view, so the swing resumes where
        // it stopped.
        if (!IsLoaded || MyMeshRenderer == null || !MyMeshRenderer.IsVisible) return;
        if (AnimationContainerTransform != null && BobbingTime > 0f)
        {
            CurrentBobbingTime += Time.DeltaTime;
            float t = Math.Clamp(CurrentBobbingTime / BobbingTime, 0f, 1f);
            // Swings run between plus and minus the offset, each taking BobbingTime. With an
            // offset of 0.2 and a time of 2, the first swing goes from 0 to 0.2 in 2 seconds (0.1
            // after 1 second), and the next from 0.2 to -0.2 in another 2.
            var target = BobbingDown ? -BobbingOffset : BobbingOffset;
            AnimationContainerTransform.LocalPosition = LastBobbingPosition + (target - LastBobbingPosition) * t;
            if (CurrentBobbingTime >= BobbingTime)
            {
                LastBobbingPosition = AnimationContainerTransform.LocalPosition;
                CurrentBobbingTime = 0f;
                BobbingDown = !BobbingDown;
            }
        }
        if (Transform.LocalPosition != CarouselPosition) Transform.LocalPosition = CarouselPosition;
    }

    public void SetPreviewSkin(SC_SO_Skin skin)
    {
        if (ShipSkinController == null) return;
        ShipSkinController.PreviewSkin = skin;
        ShipSkinController.ShowSkin(skin);
    }

    public void UnsetPreviewSkin()
    {
        if (ShipSkinController == null) return;
        ShipSkinController.PreviewSkin = null;
        ShipSkinController.ShowSkin(ShipSkinController.ActiveSkin);
    }

    public void RefreshSkin() => ShipSkinController?.RefreshSkin();
    public void SetPreviewAbility(SC_SO_Ability ability) => ShipAbilityController?.SetPreviewAbility(ability);
    public void UnsetPreviewAbility() => ShipAbilityController?.UnsetPreviewSkin();
    public void RefreshAbility() => ShipAbilityController?.RefreshAbility();

    public void PlayRepairAnimation(EParticleAmount particleAmount) => StartRoutine(RepairAnimation(particleAmount));

    /// <summary>
    /// Hides the hull, runs the effect for its lifetime and then shows the hull. With particles off
    /// or no particle system there is no wait, and the hull is shown again at once.
    /// </summary>
    private IEnumerator RepairAnimation(EParticleAmount particleAmount)
    {
        MeshObject?.SetActive(false);
        if (particleAmount != EParticleAmount.Off && VoxelParticleSystem != null)
        {
            VoxelParticleSystem.PlayRepair();
            yield return new WaitForSeconds(ParticleLifetime);
            VoxelParticleSystem.Stop();
        }
        MeshObject?.SetActive(true);
    }
}
