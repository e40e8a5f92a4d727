/*
 * Checks which contact and trigger events colliders report, and how often, as bodies are moved,
 * disabled, pooled or destroyed. A typical test places bodies with Body, attaches recorders with
 * Log, advances fixed steps through Steps or MoveEachStep, then counts the recorded events by
 * kind. Distances are chosen so the step at which surfaces meet can be worked out by hand. The
 * hull tests also check bounds, sharing and the box fallback of voxel-built colliders.
 */
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Physics;

[Collection("Allocation")]
public class ContactTests : PhysicsTestBase
{
    [Fact]
    public void KinematicMovedIntoStatic_ReportsOneEnterWithPointOnBothSides()
    {
        var ship = Body("ship", new Vector3(0, 0, 0), RigidbodyType.Kinematic, 0.5f);
        var hole = Body("hole", new Vector3(5, 0, 0), null, boxSize: Vector3.One);
        var shipLog = Log(ship);
        var holeLog = Log(hole);

        // The box face is at x = 4.5 and the sphere's radius is 0.5, so they touch at ship x = 4,
        // about step 40. The remaining steps keep them overlapping, which produces the stay
        // events.
        MoveEachStep(ship, new Vector3(0.1f, 0, 0), 45);   // reaches x = 4.5, deep inside

        Assert.Equal(1, shipLog.Count("enter"));
        Assert.Equal(1, holeLog.Count("enter"));
        var enter = shipLog.Events.First(e => e.Kind == "enter");
        Assert.Equal("hole", enter.Other);
        Assert.InRange(enter.Point.X, 4.3f, 4.6f);
        Assert.InRange(MathF.Abs(enter.Point.Y), 0f, 0.05f);
        Assert.True(shipLog.Count("stay") > 0);
        Assert.Equal(0, shipLog.Count("exit"));

        // Moves back 20 × 0.2 = 4 units to x = 0.5, well clear of the box, so the exit arrives and
        // no second enter may follow.
        MoveEachStep(ship, new Vector3(-0.2f, 0, 0), 20);
        Assert.Equal(1, shipLog.Count("exit"));
        Assert.Equal(1, holeLog.Count("exit"));
        Assert.Equal(1, shipLog.Count("enter"));
    }

    [Theory]
    [InlineData(RigidbodyType.Kinematic)]
    [InlineData(RigidbodyType.Static)]
    public void KinematicMovedIntoOtherBody_ReportsOneEnter(RigidbodyType otherType)
    {
        var ship = Body("ship", Vector3.Zero, RigidbodyType.Kinematic, 0.5f);
        var mothership = Body("mothership", new Vector3(0, 3, 0), otherType, boxSize: new Vector3(4, 1, 1));
        var log = Log(ship);
        var motherLog = Log(mothership);
        // The mothership's underside is at y = 2.5, so the sphere touches at y = 2, about step 20.
        // Ten more steps push it deeper, where a repeated enter would show up.
        MoveEachStep(ship, new Vector3(0, 0.1f, 0), 30);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, motherLog.Count("enter"));
    }

    [Theory]
    [InlineData(RigidbodyType.Kinematic)]
    [InlineData(RigidbodyType.Dynamic)]
    public void NearMiss_ReportsNoContact(RigidbodyType movingType)
    {
        // Passes 0.05 beside the box: close enough for a speculative contact, never touching.
        var ship = Body("ship", new Vector3(-5, 1.05f, 0), movingType, 0.5f);
        Body("rock", Vector3.Zero, null, boxSize: Vector3.One);
        var log = Log(ship);
        if (movingType == RigidbodyType.Dynamic) ship.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0, 0);
        // Both cases cover the same path: 0.1 per step by script, or 5 units per second × 0.02 s
        // by velocity. After 100 steps the ship has gone from x = -5 to about 5, so it really did
        // pass the box.
        for (int i = 0; i < 100; i++)
        {
            if (movingType == RigidbodyType.Kinematic) MoveEachStep(ship, new Vector3(0.1f, 0, 0), 1);
            else Steps(1);
        }
        Assert.Empty(log.Events);
        Assert.True(ship.Transform.Position.X > 4f);
    }

    [Fact]
    public void DynamicFallingOntoStatic_EntersOnceAndRestsWithoutFlicker()
    {
        var crate = Body("crate", new Vector3(0, 2, 0), RigidbodyType.Dynamic, boxSize: Vector3.One);
        crate.GetComponent<Rigidbody>()!.UseGravity = true;
        Body("floor", Vector3.Zero, null, boxSize: new Vector3(10, 1, 10));
        var log = Log(crate);
        // The floor's top is at 0.5 and the crate's half height is 0.5, so it rests at y = 1. Four
        // seconds leave time to land and settle; a resting contact that flickered would add exits
        // and further enters.
        Steps(200);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        Assert.InRange(crate.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void GravityIsOff_UnlessAsked()
    {
        var rock = Body("rock", new Vector3(0, 5, 0), RigidbodyType.Dynamic);
        Steps(50);
        Assert.Equal(5f, rock.Transform.Position.Y, 4);
    }

    [Fact]
    public void TriggerEntersAndExitsOnce_AndDoesNotPush()
    {
        var shield = Body("shield", Vector3.Zero, null, boxSize: new Vector3(2, 2, 2), trigger: true);
        var rock = Body("rock", new Vector3(-3, 0, 0), RigidbodyType.Dynamic, 0.5f);
        var rb = rock.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(5, 0, 0);
        var rockLog = Log(rock);
        var shieldLog = Log(shield);
        // The box reaches x = ±1 and the rock's radius is 0.5, so they overlap from x = -1.5 to
        // 1.5 on the way from -3 to 3. An unchanged speed of 5 shows that the trigger did not slow
        // the rock.
        Steps(60);   // 6 units: in and out again
        Assert.Equal(1, rockLog.Count("trigger-enter"));
        Assert.Equal(1, rockLog.Count("trigger-exit"));
        Assert.Equal(1, shieldLog.Count("trigger-enter"));
        Assert.Equal(1, shieldLog.Count("trigger-exit"));
        Assert.DoesNotContain(rockLog.Events, e => e.Kind is "enter" or "stay" or "exit");
        Assert.Equal(5f, rb.Velocity.X, 3);
    }

    [Fact]
    public void IgnoredLayerPair_NeitherReportsNorPushes()
    {
        const int ships = 8, debris = 9;
        // The static call below names no world, so this test's world is made current first.
        // Physics is written with its full name because the short one would resolve to the
        // enclosing test namespace.
        Host.World.MakeCurrent();
        HorizonMiner.Engine.Physics.Physics.IgnoreLayerCollision(ships, debris);
        var ship = Body("ship", new Vector3(-3, 0, 0), RigidbodyType.Dynamic, 0.5f, layer: ships);
        var wall = Body("wall", Vector3.Zero, null, boxSize: Vector3.One, layer: debris);
        ship.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        Steps(60);
        Assert.Empty(Log(ship).Events);
        Assert.Empty(Log(wall).Events);
        // Unhindered, the ship travels from -3 to 3; a solid wall would have held it near x = -1.
        Assert.True(ship.Transform.Position.X > 2.5f);
        // The layers are asked for in the opposite order to show that the ignored pair has no
        // direction.
        Assert.True(HorizonMiner.Engine.Physics.Physics.GetIgnoreLayerCollision(debris, ships));
    }

    [Fact]
    public void ColliderDisabledWhileTouching_OtherSideGetsExit()
    {
        var ship = Body("ship", Vector3.Zero, RigidbodyType.Kinematic, 0.5f);
        var rock = Body("rock", new Vector3(0.5f, 0, 0), RigidbodyType.Kinematic, 0.5f);
        var log = Log(ship);
        Steps(2);
        Assert.Equal(1, log.Count("enter"));
        // The spheres' centres are 0.5 apart with radii adding up to 1, so they still overlap. The
        // exit must therefore come from the disabling, not from movement.
        rock.GetComponent<Collider>()!.Enabled = false;
        Steps(2);
        Assert.Equal(1, log.Count("exit"));
    }

    /// <summary>
    /// The ship has no collider of its own, so its event can only come through the child hull. The
    /// hull sits one unit up, level with the rock, and touches its face at x = 2.5 when the ship
    /// reaches x = 2. Both the rigidbody's object and the collider's object receive the enter.
    /// </summary>
    [Fact]
    public void ChildCollider_ReportsToTheRigidbodyObjectAndMovesWithIt()
    {
        var ship = GameObject.Create("ship", null);
        var rb = ship.AddComponent<Rigidbody>();
        rb.BodyType = RigidbodyType.Kinematic;
        var hull = GameObject.Create("hull", ship.Transform);
        hull.Transform.LocalPosition = new Vector3(0, 1, 0);
        hull.AddComponent<SphereCollider>().Radius = 0.5f;
        var shipLog = Log(ship);
        var hullLog = Log(hull);
        Body("rock", new Vector3(3, 1, 0), null, boxSize: Vector3.One);
        MoveEachStep(ship, new Vector3(0.1f, 0, 0), 25);
        Assert.Equal(1, shipLog.Count("enter"));
        Assert.Equal(1, hullLog.Count("enter"));
        Assert.Same(rb, hull.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void ConvexHullFromVoxels_HasTheModelsExtentAndCollides()
    {
        var model = new HorizonMiner.Engine.Assets.VoxelModel("rock", 3, 2, 2, new[] { Color.White });
        // With all cells filled, the 3 × 2 × 2 model at voxel size 1 spans ±1.5 in X and ±1 in Y
        // around its centre.
        for (int i = 0; i < model.Indices.Length; i++) model.Indices[i] = 1;
        var rock = GameObject.Create("rock", null);
        var hull = rock.AddComponent<ConvexHullCollider>();
        hull.Model = model;
        hull.VoxelSize = 1f;
        var ship = Body("ship", new Vector3(0, 5, 0), RigidbodyType.Kinematic, 0.5f);
        Steps(1);
        var (min, max) = rock.GetComponent<Collider>()!.Bounds;
        Assert.Equal(-1.5f, min.X, 2);
        Assert.Equal(1.5f, max.X, 2);
        Assert.Equal(1f, max.Y, 2);
        var log = Log(ship);
        MoveEachStep(ship, new Vector3(0, -0.1f, 0), 40);   // touches at y = 1.5
        Assert.Equal(1, log.Count("enter"));
        Assert.InRange(log.Events.First().Point.Y, 0.9f, 1.1f);
    }

    /// <summary>
    /// Each collider wraps its own shape object, while equal arguments to HullCache.Get return the
    /// same cached hull. Tests of shape identity must keep those two levels apart.
    /// </summary>
    [Fact]
    public void HullsOfOneModel_AreBuiltOnceAndShared()
    {
        var model = new HorizonMiner.Engine.Assets.VoxelModel("rock", 4, 4, 4, new[] { Color.White });
        for (int i = 0; i < model.Indices.Length; i++) model.Indices[i] = 1;
        var a = GameObject.Create("a", null).AddComponent<ConvexHullCollider>();
        var b = GameObject.Create("b", null).AddComponent<ConvexHullCollider>();
        a.Model = b.Model = model;
        Steps(1);
        var sa = Assert.IsType<VoxelHullShape>(a.Shape);
        var sb = Assert.IsType<VoxelHullShape>(b.Shape);
        Assert.NotSame(sa, sb);
        Assert.Same(HullCache.Get(model, 0.1f, null, Vector3.One), HullCache.Get(model, 0.1f, null, Vector3.One));
        Assert.InRange(sa.PointCount, 8, 200);
        Assert.Equal(-0.2f, a.Bounds.Min.X, 3);   // 4 cells of 0.1, centred
    }

    [Fact]
    public void FlatOrMissingHull_FallsBackToABoxWithAWarning()
    {
        var sink = new CapturingLogSink();
        // The full name is needed because plain Log means the inherited recorder method inside
        // this class.
        HorizonMiner.Engine.Core.Log.AddSink(sink);
        try
        {
            var go = GameObject.Create("flat", null);
            // Zero Y scale flattens the hull to no volume, while the second object has no model at
            // all. Both routes must log the same warning text, hence the count of 2.
            go.Transform.LocalScale = new Vector3(1, 0, 1);
            var model = new HorizonMiner.Engine.Assets.VoxelModel("tile", 2, 2, 2, new[] { Color.White });
            model[0, 0, 0] = 1;
            go.AddComponent<ConvexHullCollider>().Model = model;
            GameObject.Create("none", null).AddComponent<ConvexHullCollider>();
            Steps(1);
            Assert.IsType<Jitter2.Collision.Shapes.BoxShape>(go.GetComponent<Collider>()!.Shape);
            Assert.Equal(2, sink.Count("(ConvexHullCollider): no voxel model", LogLevel.Warning));
        }
        finally { HorizonMiner.Engine.Core.Log.RemoveSink(sink); }
    }

    [Fact]
    public void HandlerDestroyingItsObject_DoesNotBreakOtherDeliveries()
    {
        // The ship overlaps both a and b, which are 1.2 apart and so do not touch each other. The
        // single enter b expects can then only be the ship's, and it must arrive even though a's
        // handler destroys the ship.
        var ship = Body("ship", Vector3.Zero, RigidbodyType.Kinematic, 0.5f);
        var a = Body("a", new Vector3(0.6f, 0, 0), RigidbodyType.Kinematic, 0.5f);
        var b = Body("b", new Vector3(-0.6f, 0, 0), RigidbodyType.Kinematic, 0.5f);
        Log(a).OnEnter = c => GameObject.Destroy(c.GameObject);   // a destroys the ship
        var bLog = Log(b);
        Steps(3);
        Assert.Equal(1, bLog.Count("enter"));
        Assert.False(ship.IsAlive());
    }

    [Theory]
    [InlineData(RigidbodyType.Dynamic)]
    [InlineData(RigidbodyType.Kinematic)]
    public void BodyPooledAndEnabledAgain_CollidesAsANewOne_WithoutAllocating(RigidbodyType type)
    {
        // A pooled obstacle: switched off and on again (often elsewhere) many times in a run.
        var rock = Body("rock", new Vector3(0, 0, 0), type, 0.5f);
        var wall = Body("wall", new Vector3(3, 0, 0), null, boxSize: Vector3.One);
        var log = Log(rock);
        var body = rock.GetComponent<Rigidbody>()!;
        for (int round = 0; round < 3; round++)
        {
            rock.SetActive(false);
            // Stepping while the rock is off lets physics handle its removal before it comes back;
            // without this, off and on would fall within one step.
            Steps(1);
            rock.Transform.Position = new Vector3(0, 0, 0);
            rock.SetActive(true);
            Steps(1);
            Assert.Equal(Vector3.Zero, body.Velocity);
            // The log keeps growing across rounds, so the check is relative. The rock touches the
            // wall face at x = 2.5 when it reaches x = 2, then ends the round at 3, still
            // overlapping when it is switched off.
            int enters = log.Count("enter");
            MoveEachStep(rock, new Vector3(0.1f, 0, 0), 30);
            Assert.Equal(enters + 1, log.Count("enter"));
        }
        // Away from the wall (no contacts to log), switching it off and on again allocates nothing.
        rock.Transform.Position = new Vector3(-20, 0, 0);
        // The last round ended inside the wall, so these steps let that contact finish before
        // allocations are counted.
        Steps(2);
        Assert.Equal(0, Allocations.Measure(() =>
        {
            rock.SetActive(false);
            Steps(1);
            rock.SetActive(true);
            Steps(1);
        }, 5));
        // A body gone for good leaves the wall untouched by it.
        GameObject.Destroy(rock);
        Steps(2);
        var wallLog = Log(wall);
        int wallEnters = wallLog.Count("enter");
        Steps(10);
        Assert.Equal(wallEnters, wallLog.Count("enter"));
    }
}
