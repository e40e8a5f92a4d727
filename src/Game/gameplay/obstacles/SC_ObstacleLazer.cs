/*
 * Runs a beam that toggles itself on a random timer and damages what it touches. The owner calls
 * Init to start the timer and OnObstacleDeath to stop it; between those calls Update swaps
 * Activate and Deactivate each time CurrentTime reaches GoalTime. While the beam is on,
 * UpdateLazer casts the ray every frame and places the line, sparks and hit sound from the result.
 * The sound instances are created at the first enable and kept across pooled uses until OnDestroy
 * releases them.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// The beam on large debris: on and off for random stretches; while on it is cast forward, drawn to what
/// it hits and burns any damageable body there. A paused game (time step 0) freezes it.
/// </summary>
public class SC_ObstacleLazer : Behaviour
{
    public LineRenderer? LazerLineRenderer;
    public ParticleSystem? SparksParticleSystem;
    public Rigidbody? ObstacleRigidbody;
    public LayerMask LayersToCollideWith;
    public string LazerEventName = SC_U_AudioEvents.Game.ObstacleLazer;
    public string LazerHitEventName = SC_U_AudioEvents.Game.ObstacleLazerHit;
    public float LazerDistance = 5f;
    public float LazerDamagePerSecond = 10f;
    public float MinTimeLazerOnOff = 1f;
    public float MaxTimeLazerOnOff = 3f;
    [NonSerialized] public bool IsLazerActive;
    [NonSerialized] public EventInstance? LazerEventInstance;
    [NonSerialized] public EventInstance? LazerEventHitInstance;
    [NonSerialized] public float CurrentTime;
    [NonSerialized] public float GoalTime;
    [NonSerialized] public bool IsInitialised;

    [NonSerialized] private bool _firstEnableDone;

    protected override void OnEnable()
    {
        // The object is enabled again on each pooled use; without this guard new sound instances
        // would replace the old ones unreleased.
        if (_firstEnableDone) return;
        _firstEnableDone = true;
        if (LazerLineRenderer != null) LazerLineRenderer.Enabled = false;
        IsLazerActive = false;
        LazerEventInstance = Audio.CreateInstance(LazerEventName);
        LazerEventInstance.Position = Transform.Parent != null ? Transform.Parent.Position : Transform.Position;
        LazerEventHitInstance = Audio.CreateInstance(LazerHitEventName);
        LazerEventHitInstance.Position = SparksParticleSystem != null ? SparksParticleSystem.Transform.Position : Transform.Position;
    }

    protected override void OnDestroy()
    {
        LazerEventInstance?.Release();
        LazerEventHitInstance?.Release();
        LazerEventInstance = LazerEventHitInstance = null;
    }

    public void Init()
    {
        CurrentTime = 0f;
        // The beam is off at this point, so the first stretch drawn here is a dark one.
        GoalTime = Rng.Range(MinTimeLazerOnOff, MaxTimeLazerOnOff);
        IsInitialised = true;
    }

    public void OnObstacleDeath()
    {
        // Cleared first so that Update cannot switch the beam back on until the next Init.
        IsInitialised = false;
        Deactivate();
    }

    protected override void Update()
    {
        if (!IsInitialised) return;
        float dt = Time.DeltaTime;
        CurrentTime += dt;
        if (GoalTime <= CurrentTime)
        {
            if (IsLazerActive) Deactivate(); else Activate();
            GoalTime = Rng.Range(MinTimeLazerOnOff, MaxTimeLazerOnOff);
            CurrentTime = 0f;
        }
        // Runs after the toggle, so a beam switched on in this frame gets its line ends at once
        // instead of showing the previous ones.
        if (IsLazerActive && dt != 0f) UpdateLazer(dt);
    }

    public void Activate()
    {
        if (LazerEventInstance != null)
        {
            // Deactivate leaves this parameter at 1, so it has to go back to 0 before the sound
            // starts again.
            LazerEventInstance.SetParameter("EndLazer", 0f);
            LazerEventInstance.AttachTo(Transform);
            LazerEventInstance.Start();
        }
        if (LazerLineRenderer != null) LazerLineRenderer.Enabled = true;
        IsLazerActive = true;
    }

    public void Deactivate()
    {
        LazerEventInstance?.SetParameter("EndLazer", 1f);
        if (LazerLineRenderer != null) LazerLineRenderer.Enabled = false;
        IsLazerActive = false;
        StopSparks();
    }

    private void StopSparks()
    {
        // Whether the sparks play also tells whether the hit sound was started, so both begin and
        // end together and a lasting contact does not restart the sound each frame.
        if (SparksParticleSystem == null || !SparksParticleSystem.IsPlaying) return;
        SparksParticleSystem.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        LazerEventHitInstance?.Stop(StopMode.AllowFadeOut);
    }

    public void UpdateLazer(float dt)
    {
        // The line is drawn in the lazer's own space: it starts at the lazer and ends where the ray stops.
        LazerLineRenderer?.SetPosition(0, Vector3.Zero);
        if (!Physics.Raycast(Transform.Position, Transform.Forward, out var hit, LazerDistance, LayersToCollideWith))
        {
            StopSparks();
            LazerLineRenderer?.SetPosition(1, new Vector3(0f, 0f, LazerDistance));
            return;
        }
        // The ray runs along the lazer's own forward axis, so only the local Z of the hit point is
        // needed.
        LazerLineRenderer?.SetPosition(1, new Vector3(0f, 0f, Transform.InverseTransformPoint(hit.Point).Z));
        if (SparksParticleSystem != null)
        {
            if (!SparksParticleSystem.IsPlaying)
            {
                if (LazerEventHitInstance != null)
                {
                    LazerEventHitInstance.AttachTo(Transform);
                    LazerEventHitInstance.Start();
                }
                SparksParticleSystem.Play();
            }
            SparksParticleSystem.Transform.Position = hit.Point;
        }
        // A body can have its colliders on child objects, so the search starts at the body and
        // then climbs to its parents.
        var go = hit.Rigidbody != null ? hit.Rigidbody.GameObject : hit.Collider.GameObject;
        var target = go.GetComponent<SC_I_Damageable>() ?? go.GetComponentInParent<SC_I_Damageable>();
        // Scaled by frame time so the damage does not depend on the frame rate: 10 per second over
        // a 0.02 s frame takes 0.2 health.
        target?.TakeDamage(LazerDamagePerSecond * dt, hit.Point, GameObject.Tag);
    }
}
