/*
 * Builds ability objects in code and registers the builders with the asset loader, which gets the
 * methods themselves rather than finished objects. Each builder creates a template root, adds the
 * ability's component, then hangs colliders, effects and emitters on it and stores references to
 * them in the component's fields. Looks come from EffectKit and EnergyShell, so the builders
 * mostly decide sizes, colours and wiring. The missile has no key of its own: it is built inside
 * the launcher's template and reached through its prefab field.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// The five ability templates under the keys their definitions name ("templates/abilities/Boost" ...):
/// the shield bubble, the gravity field, the lazer beam with its sparks, and the missile launcher with
/// its missile. The boost lengthens the ship's own plume; its object carries a plume only for the test
/// scene, where there is no ship.
/// </summary>
public static class AbilityTemplates
{
    /// <summary>
    /// Shared by the registrations below; the full key is this prefix plus the ability's name, so
    /// changing either part breaks lookups by the old key.
    /// </summary>
    public const string KeyPrefix = "templates/abilities/";

    public static void Register()
    {
        var loader = AssetLoader.Current;
        loader.RegisterTemplate(KeyPrefix + "Boost", Boost, "abilities");
        loader.RegisterTemplate(KeyPrefix + "Shield", Shield, "abilities");
        loader.RegisterTemplate(KeyPrefix + "GravShield", GravShield, "abilities");
        loader.RegisterTemplate(KeyPrefix + "Lazer", Lazer, "abilities");
        loader.RegisterTemplate(KeyPrefix + "Missiles", Missiles, "abilities");
    }

    public static GameObject Boost()
    {
        var root = GameObject.CreateTemplate("Ability_Boost");
        var boost = root.AddComponent<SC_ShipAbilityBoost>();
        // Only played without a ship: a ship's own thruster, sparks leaving its tail (local -z) downward.
        var plume = GameObject.Instantiate(EffectKit.ShipThrusterTemplate(0.2f), root.Transform);
        plume.Name = "TestPlume";
        // The thruster look leaves PlayOnAwake false, so the plume stays still until something
        // plays it through this reference.
        boost.TestPlume = plume.GetComponent<ParticleSystem>();
        return root;
    }

    public static GameObject Shield()
    {
        var root = GameObject.CreateTemplate("Ability_Shield");
        var shield = root.AddComponent<SC_ShipAbilityShield>();
        var collider = root.AddComponent<BoxCollider>();
        // The box is sized apart from the bubble, which EnergyShell builds at unit diameter;
        // changing one does not resize the other.
        collider.Size = new Vector3(2.4f, 2.4f, 2.4f);
        collider.IsTrigger = true;
        shield.ShieldCollider = collider;
        shield.ShieldMeshRenderer = EnergyShell.Bubble(root.Transform, "Shield Bubble", new Color(0.3f, 0.8f, 1f, 0.35f), polesOnZ: true);
        shield.ShieldOnEvent = WorldTemplates.Emitter(root.Transform, "ShieldOn", SC_U_AudioEvents.Global.ShieldOn);
        shield.ShieldOffEvent = WorldTemplates.Emitter(root.Transform, "ShieldOff", SC_U_AudioEvents.Global.ShieldOff);
        return root;
    }

    public static GameObject GravShield()
    {
        var root = GameObject.CreateTemplate("Ability_GravShield");
        var field = root.AddComponent<SC_ShipAbilityGravShield>();
        // Of unit diameter, as the shield's bubble: the ship's shield scale times the field's own scale is its size.
        var trigger = root.AddComponent<SphereCollider>();
        // Must stay half the bubble's unit diameter so that what is seen matches what is touched:
        // with the root scaled to 6, both are 6 across.
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        // The body lets the field's trigger move with the ship and meet the obstacles' bodies.
        root.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        field.MyMeshRenderer = EnergyShell.Bubble(root.Transform, "Gravity Field", new Color(0.65f, 0.35f, 1f, 0.35f), polesOnZ: true);
        return root;
    }

    public static GameObject Lazer()
    {
        var root = GameObject.CreateTemplate("Ability_Lazer");
        var lazer = root.AddComponent<SC_ShipAbilityLazer>();
        // Tapers from 0.22 at the start to 0.12 at the end. Beam returns the line disabled and in
        // local space, so it turns with this object and shows only once enabled.
        lazer.LazerLineRenderer = EffectKit.Beam(GameObject.Create("Beam", root.Transform), "Lazer Beam", 0.22f, 0.12f,
            new Color(1f, 0.35f, 0.3f, 1f), new Color(1f, 0.15f, 0.4f, 0.8f));

        // Loops once played but does not start by itself. At 90 a second and at most 0.45 s of
        // life, about 40 sparks are alive at once, far below the cap of 200.
        var sparks = EffectKit.Glow(GameObject.Create("Sparks", root.Transform), "Lazer Sparks", new GlowLook(new MinMax(0.2f, 0.45f), new MinMax(3f, 7f),
            new MinMax(0.06f, 0.16f), new Color(1f, 0.9f, 0.6f, 1f), new Color(1f, 0.2f, 0.1f, 0f), 200, 90f)
        {
            Birth = new Color(1f, 0.8f, 0.4f, 1f), Shape = ParticleShapeType.Sphere,
        });
        lazer.SparksParticleSystem = sparks;
        return root;
    }

    public static GameObject Missiles()
    {
        var root = GameObject.CreateTemplate("Ability_Missiles");
        var launcher = root.AddComponent<SC_ShipAbilityMissiles>();
        // Builds a separate template root, not a child of the launcher, so each launcher template
        // built brings its own missile template.
        launcher.MissilePrefab = Missile();
        return root;
    }

    /// <summary>
    /// Lays the missile out along z, nose at +z: the body and collider sit on the root, while the
    /// visible shell, the plume and the blast are children that can be shown or played on their
    /// own.
    /// </summary>
    public static GameObject Missile()
    {
        var root = GameObject.CreateTemplate("Missile");
        root.Layer = WorldTemplates.MissileLayer;
        var body = root.AddComponent<Rigidbody>();
        body.Drag = 0f;
        // Direction 2 lays the capsule along z, the missile's long axis. Its 0.7 height runs from
        // -0.35 to 0.35, a little past the 0.6 long shell at each end.
        root.AddComponent<CapsuleCollider>().Direction = 2;
        var collider = root.GetComponent<CapsuleCollider>()!;
        collider.Radius = 0.12f;
        collider.Height = 0.7f;

        var shell = GameObject.Create("Shell", root.Transform);
        shell.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.6f);
        shell.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
        var renderer = shell.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Missile", ShaderKind.Lit) { Color = new Color(0.85f, 0.88f, 0.92f, 1f) };
        var tip = GameObject.Create("Tip", shell.Transform);
        // Measured in the shell's scaled space: 0.5 × 0.6 puts the tip's centre at 0.3 on the
        // root's z axis, the shell's front face, and its depth is 0.25 × 0.6 = 0.15. Rescaling the
        // shell moves and stretches the tip too.
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        tip.Transform.LocalScale = new Vector3(1f, 1f, 0.25f);
        tip.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
        tip.AddComponent<MeshRenderer>().SharedMaterial = new Material("Missile Tip", ShaderKind.Lit) { Color = new Color(1f, 0.3f, 0.2f, 1f) };

        var thruster = GameObject.Create("Thruster", root.Transform);
        thruster.Transform.LocalPosition = new Vector3(0f, 0f, -0.35f);
        // Glow's cones open along +z, so the half turn sends the exhaust backward from the tail.
        thruster.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var plume = EffectKit.Glow(thruster, "Missile Plume", new GlowLook(new MinMax(0.15f, 0.3f), new MinMax(2f, 4f), new MinMax(0.12f, 0.25f),
            new Color(1f, 0.8f, 0.4f, 1f), new Color(1f, 0.2f, 0.05f, 0f), 120, 80f)
        {
            Birth = new Color(1f, 0.75f, 0.35f, 1f), ConeAngle = 10f, Radius = 0.05f,
        });

        // A single puff: with a rate of 0, the 60 burst particles are all it emits per play. They
        // grow as they fade, so one born at 0.8 ends at 0.8 × 2.2 = 1.76.
        var blast = EffectKit.Glow(GameObject.Create("Explosion", root.Transform), "Missile Blast", new GlowLook(new MinMax(0.4f, 0.9f), new MinMax(3f, 8f),
            new MinMax(0.3f, 0.8f), new Color(1f, 0.9f, 0.5f, 1f), new Color(0.6f, 0.1f, 0.05f, 0f), 120, 0f)
        {
            Birth = new Color(1f, 0.7f, 0.3f, 1f), Shape = ParticleShapeType.Sphere, Radius = 0.3f, EndSize = 2.2f,
            Looping = false, Duration = 0.5f, Burst = 60,
        });

        var missile = root.AddComponent<SC_Missile>();
        missile.MyRigidBody = body;
        missile.MissileRenderer = renderer;
        missile.ExplosionDamageRadius = 2f;
        missile.ThrusterParticleSystem = plume;
        // An array, so further blast systems can be added here without changing the field.
        missile.ExplosionParticleSystems = new[] { blast };
        return root;
    }
}
