using HorizonMiner.Content;
using HorizonMiner.Content.Scenes;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Game.Tests.Gameplay.Obstacles;

/// <summary>
/// Plays a run through the keyboard as a player would: launches at once, keeps the engine climbing and
/// steers toward the lane with the least danger above the ship (pickups pull, everything else pushes).
/// </summary>
public sealed class ObstacleBot
{
    public const float LookAhead = 16f;
    public const float LaneStep = 1f;
    public const int LaneCount = 7;

    private readonly HeadlessHost _host;
    private readonly bool _idle;
    private Key? _held;
    private int _lastToggle = -1000;

    public ObstacleBot(HeadlessHost host, bool idle) { _host = host; _idle = idle; }

    public int Frames { get; private set; }
    public readonly List<string> Trace = new();

    public static SC_M_GameManager? Game => Objects.FindObjectOfType<SC_M_GameManager>();

    /// <summary>Steps the run until it is won or lost, or the frame budget runs out.</summary>
    public EGameState Play(int maxFrames)
    {
        for (Frames = 0; Frames < maxFrames; Frames++)
        {
            var game = Game;
            var state = game?.CurrentGameState ?? EGameState.NONE;
            if (state is EGameState.MOTHERSHIP or EGameState.GAMEOVER) return state;
            if (Frames % 100 == 0 && game?.ShipController is { } sc)
                Trace.Add($"{Frames}: {state} y={sc.Transform.Position.Y:0.0} x={sc.Transform.Position.X:0.0} hp={sc.CurrentHealth:0} fuel={sc.Engine?.CurrentFuel:0} thrust={sc.Engine?.CurrentThrustVector}");
            if (_held is Key k) { _host.Input.SetKey(k, false); _held = null; }
            else if (!_idle && game?.ShipController != null) Decide(game, state);
            _host.Step(0.02f);
        }
        return Game?.CurrentGameState ?? EGameState.NONE;
    }

    private void Press(Key key)
    {
        _host.Input.SetKey(key, true);
        _held = key;
    }

    private void Decide(SC_M_GameManager game, EGameState state)
    {
        var ship = game.ShipController!;
        if (state == EGameState.MINING) { Press(Key.W); return; }
        if (state != EGameState.FLYING || ship.Engine == null) return;
        var thrust = ship.Engine.CurrentThrustVector;
        // The launch thrust fades away by itself: press up again to keep climbing.
        if (thrust.Y < 0.5f) { Press(Key.W); return; }

        float x = ship.Transform.Position.X;
        float best = BestLane(ship.Transform.Position, out float ahead, out float nearest);
        // The ability (missiles, a shield) is switched on while something is close ahead; missiles not
        // point-blank, whose blast would reach the ship.
        bool active = ship.AbilityController?.IsAbilityActive() ?? false;
        bool missiles = ship.AbilityController?.CurrentShipAbility is SC_ShipAbilityMissiles;
        bool tooClose = missiles && nearest < MissileSafeDistance;
        bool wanted = ahead > 0.6f && !tooClose;
        // Missiles go off at once when something closes in; other switches wait a moment between them.
        if (wanted != active && (Frames - _lastToggle > 25 || (active && tooClose)))
        {
            _lastToggle = Frames;
            Press(Key.Space);
            return;
        }
        float want = best > x + 0.6f ? 1f : best < x - 0.6f ? -1f : 0f;
        if (want > 0f && thrust.X <= 0f) Press(Key.D);
        else if (want < 0f && thrust.X >= 0f) Press(Key.A);
        else if (want == 0f && thrust.X > 0f) Press(Key.A);
        else if (want == 0f && thrust.X < 0f) Press(Key.D);
    }

    private static readonly List<SC_Obstacle> s_near = new();

    /// <summary>How far the nearest obstacle round the ship must be before missiles are fired: their blast would reach it.</summary>
    public const float MissileSafeDistance = 6f;

    private static float BestLane(Vector3 ship, out float ahead, out float nearest)
    {
        ahead = 0f;
        nearest = float.MaxValue;
        s_near.Clear();
        var manager = Objects.FindObjectOfType<SC_ObstacleManager>();
        if (manager != null)
        {
            Collect(manager.RandomController);
            Collect(manager.PatternController);
        }
        const float climb = 15f;   // about the ship's climb, units per second
        var mothership = Objects.FindObjectOfType<SC_Mothership>();
        float toDock = mothership != null ? mothership.Transform.Position.Y - ship.Y : float.MaxValue;
        float bestX = ship.X, bestDanger = float.MaxValue;
        for (int i = 0; i < LaneCount; i++)
        {
            float lane = ship.X + (i - LaneCount / 2) * LaneStep;
            // A little cost for moving, so the ship only swerves for a reason.
            float danger = MathF.Abs(lane - ship.X) * 0.02f;
            // Near the end the mothership stops following: head for its dock.
            if (mothership != null && toDock < 80f) danger += MathF.Abs(lane - mothership.Transform.Position.X) * 0.25f;
            foreach (var o in s_near)
            {
                var p = o.Transform.Position;
                float dy = p.Y - ship.Y;
                if (dy < -2f || dy > LookAhead) continue;
                // Where it will be when the ship reaches its height (asteroids fly their straight line).
                var v = o is SC_ObstacleAsteroid a && !a.IsInPattern ? a.DirectonToPlayer * a.AppliedForce : Vector3.Zero;
                float t = MathF.Max(dy, 0f) / MathF.Max(1f, climb - v.Y);
                float px = p.X + v.X * t;
                var bounds = o.GetComponent<HorizonMiner.Engine.Physics.Collider>()?.Bounds;
                float r = bounds is { } b ? (b.Max.X - b.Min.X) * 0.5f : 1f;
                float w = (r + 1.3f) * (r + 1.3f);
                float dx = px - lane;
                float weight = MathF.Exp(-dx * dx / w) / (1f + MathF.Max(dy, 0f) * 0.15f);
                if (i == LaneCount / 2 && MathF.Abs(px - ship.X) < r + 3f) nearest = MathF.Min(nearest, MathF.Max(dy, 0f));
                danger += o is SC_ObstaclePickup ? -0.3f * weight : weight;
            }
            if (i == LaneCount / 2) ahead = danger;
            if (danger < bestDanger) { bestDanger = danger; bestX = lane; }
        }
        return bestX;
    }

    private static void Collect(SC_ObstacleController? controller)
    {
        if (controller == null) return;
        foreach (var o in controller.ActiveObstacles)
            if (o.IsAlive() && o.GameObject.ActiveSelf && !o.IsDying) s_near.Add(o);
    }
}
