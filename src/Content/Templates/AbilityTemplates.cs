using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// The five ability templates under the keys their definitions name ("templates/abilities/Boost" ...):
/// the shield bubble, the gravity field, the lazer beam with its sparks, and the missile launcher with
/// its missile. The boost has no object of its own: it lengthens the ship's own plume.
/// </summary>
public static class AbilityTemplates
{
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
        root.AddComponent<SC_ShipAbilityBoost>();
        return root;
    }

    public static GameObject Shield()
    {
        var root = GameObject.CreateTemplate("Ability_Shield");
        var shield = root.AddComponent<SC_ShipAbilityShield>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2.4f, 2.4f, 2.4f);
        collider.IsTrigger = true;
        shield.ShieldCollider = collider;
        var bubble = GameObject.Create("Bubble", root.Transform);
        bubble.AddComponent<MeshFilter>().Mesh = Mesh.Sphere;
        var renderer = bubble.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Shield Bubble", ShaderKind.Additive) { Color = new Color(0.3f, 0.8f, 1f, 0.35f) };
        renderer.CastShadows = ShadowCasting.Off;
        shield.ShieldMeshRenderer = renderer;
        shield.ShieldOnEvent = WorldTemplates.Emitter(root.Transform, "ShieldOn", SC_U_AudioEvents.Global.ShieldOn);
        shield.ShieldOffEvent = WorldTemplates.Emitter(root.Transform, "ShieldOff", SC_U_AudioEvents.Global.ShieldOff);
        return root;
    }

    public static GameObject GravShield()
    {
        var root = GameObject.CreateTemplate("Ability_GravShield");
        var field = root.AddComponent<SC_ShipAbilityGravShield>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 1f;
        trigger.IsTrigger = true;
        // The body lets the field's trigger move with the ship and meet the obstacles' bodies.
        root.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        var sphere = GameObject.Create("Field", root.Transform);
        sphere.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        sphere.AddComponent<MeshFilter>().Mesh = Mesh.Sphere;
        var renderer = sphere.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Gravity Field", ShaderKind.Additive) { Color = new Color(0.65f, 0.3f, 1f, 0.3f) };
        renderer.CastShadows = ShadowCasting.Off;
        field.MyMeshRenderer = renderer;
        return root;
    }

    public static GameObject Lazer()
    {
        var root = GameObject.CreateTemplate("Ability_Lazer");
        var lazer = root.AddComponent<SC_ShipAbilityLazer>();
        var beam = GameObject.Create("Beam", root.Transform).AddComponent<LineRenderer>();
        beam.StartWidth = 0.22f;
        beam.EndWidth = 0.12f;
        beam.StartColor = new Color(1f, 0.35f, 0.3f, 1f);
        beam.EndColor = new Color(1f, 0.15f, 0.4f, 0.8f);
        beam.SharedMaterial = new Material("Lazer Beam", ShaderKind.Additive);
        beam.Enabled = false;
        lazer.LazerLineRenderer = beam;

        var sparks = GameObject.Create("Sparks", root.Transform).AddComponent<ParticleSystem>();
        sparks.Main.PlayOnAwake = false;
        sparks.Main.StartLifetime = new MinMax(0.2f, 0.45f);
        sparks.Main.StartSpeed = new MinMax(3f, 7f);
        sparks.Main.StartSize = new MinMax(0.06f, 0.16f);
        sparks.Main.StartColor = new Color(1f, 0.8f, 0.4f, 1f);
        sparks.Main.SimulationSpace = ParticleSimulationSpace.World;
        sparks.Main.MaxParticles = 200;
        sparks.Emission.RateOverTime = 90f;
        sparks.Shape.Shape = ParticleShapeType.Sphere;
        sparks.Shape.Radius = 0.1f;
        sparks.ColorOverLifetime.Enabled = true;
        sparks.ColorOverLifetime.Start = new Color(1f, 0.9f, 0.6f, 1f);
        sparks.ColorOverLifetime.End = new Color(1f, 0.2f, 0.1f, 0f);
        sparks.Renderer.Material = new Material("Lazer Sparks", ShaderKind.Additive);
        lazer.SparksParticleSystem = sparks;
        return root;
    }

    public static GameObject Missiles()
    {
        var root = GameObject.CreateTemplate("Ability_Missiles");
        var launcher = root.AddComponent<SC_ShipAbilityMissiles>();
        launcher.MissilePrefab = Missile();
        return root;
    }

    public static GameObject Missile()
    {
        var root = GameObject.CreateTemplate("Missile");
        root.Layer = WorldTemplates.MissileLayer;
        var body = root.AddComponent<Rigidbody>();
        body.Drag = 0f;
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
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        tip.Transform.LocalScale = new Vector3(1f, 1f, 0.25f);
        tip.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
        tip.AddComponent<MeshRenderer>().SharedMaterial = new Material("Missile Tip", ShaderKind.Lit) { Color = new Color(1f, 0.3f, 0.2f, 1f) };

        var thruster = GameObject.Create("Thruster", root.Transform);
        thruster.Transform.LocalPosition = new Vector3(0f, 0f, -0.35f);
        thruster.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var plume = thruster.AddComponent<ParticleSystem>();
        plume.Main.PlayOnAwake = false;
        plume.Main.StartLifetime = new MinMax(0.15f, 0.3f);
        plume.Main.StartSpeed = new MinMax(2f, 4f);
        plume.Main.StartSize = new MinMax(0.12f, 0.25f);
        plume.Main.StartColor = new Color(1f, 0.75f, 0.35f, 1f);
        plume.Main.SimulationSpace = ParticleSimulationSpace.World;
        plume.Main.MaxParticles = 120;
        plume.Emission.RateOverTime = 80f;
        plume.Shape.Shape = ParticleShapeType.Cone;
        plume.Shape.Angle = 10f;
        plume.Shape.Radius = 0.05f;
        plume.ColorOverLifetime.Enabled = true;
        plume.ColorOverLifetime.Start = new Color(1f, 0.8f, 0.4f, 1f);
        plume.ColorOverLifetime.End = new Color(1f, 0.2f, 0.05f, 0f);
        plume.Renderer.Material = new Material("Missile Plume", ShaderKind.Additive);

        var blast = GameObject.Create("Explosion", root.Transform).AddComponent<ParticleSystem>();
        blast.Main.PlayOnAwake = false;
        blast.Main.Looping = false;
        blast.Main.Duration = 0.5f;
        blast.Main.StartLifetime = new MinMax(0.4f, 0.9f);
        blast.Main.StartSpeed = new MinMax(3f, 8f);
        blast.Main.StartSize = new MinMax(0.3f, 0.8f);
        blast.Main.StartColor = new Color(1f, 0.7f, 0.3f, 1f);
        blast.Main.SimulationSpace = ParticleSimulationSpace.World;
        blast.Main.MaxParticles = 120;
        blast.Emission.RateOverTime = 0f;
        blast.Emission.Bursts.Add(new ParticleBurst(0f, 60));
        blast.Shape.Shape = ParticleShapeType.Sphere;
        blast.Shape.Radius = 0.3f;
        blast.ColorOverLifetime.Enabled = true;
        blast.ColorOverLifetime.Start = new Color(1f, 0.9f, 0.5f, 1f);
        blast.ColorOverLifetime.End = new Color(0.6f, 0.1f, 0.05f, 0f);
        blast.SizeOverLifetime.Enabled = true;
        blast.SizeOverLifetime.Start = 1f;
        blast.SizeOverLifetime.End = 2.2f;
        blast.Renderer.Material = new Material("Missile Blast", ShaderKind.Additive);

        var missile = root.AddComponent<SC_Missile>();
        missile.MyRigidBody = body;
        missile.MissileRenderer = renderer;
        missile.ExplosionDamageRadius = 2f;
        missile.ThrusterParticleSystem = plume;
        missile.ExplosionParticleSystems = new[] { blast };
        return root;
    }
}
