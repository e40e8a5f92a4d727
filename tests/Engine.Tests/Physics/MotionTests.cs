/*
 * Checks how bodies move: force modes, frozen axes, kinematic moves, teleports, scripted dynamic
 * bodies, type changes and repeatable simulation. Tests queue a force or a move on a Rigidbody,
 * advance fixed steps of 0.02 s, and compare the resulting velocity or transform, because requests
 * take effect in the step rather than at the call. SceneRun builds a whole scene that can be run
 * twice for comparison. The last class checks that a physics world created in the middle of a
 * frame does not upset the running systems.
 */
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Engine.Tests.Physics;

public class MotionTests : PhysicsTestBase
{
    /// <summary>
    /// Acceleration leaves out mass: 10 × 0.02 = 0.2. Impulse leaves out time: 10 / 2 = 5.
    /// VelocityChange leaves out both and adds the full 10.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceCases => new()
    {
        // Force 10 on mass 2 over one 0.02 s step: 10 / 2 × 0.02.
        { ForceMode.Force, 0.1f },
        { ForceMode.Acceleration, 0.2f },
        { ForceMode.Impulse, 5f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void ForceModes_ChangeVelocityAsTheirModeSays(ForceMode mode, float expected)
    {
        var rock = Body("rock", Vector3.Zero, RigidbodyType.Dynamic);
        var rb = rock.GetComponent<Rigidbody>()!;
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        Steps(1);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 3);
        Steps(1);   // continuous modes act for one step only
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void TorqueImpulse_SpinsADynamicBody_AndForcesDoNotMoveKinematicOnes()
    {
        var rock = Body("rock", Vector3.Zero, RigidbodyType.Dynamic);
        var rb = rock.GetComponent<Rigidbody>()!;
        rb.AngularDrag = 0;
        rb.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        Steps(5);
        Assert.True(rb.AngularVelocity.Z > 0.1f);
        Assert.NotEqual(Quaternion.Identity, rock.Transform.Rotation);

        var ship = Body("ship", new Vector3(5, 0, 0), RigidbodyType.Kinematic);
        var k = ship.GetComponent<Rigidbody>()!;
        // The same kinds of call that spin the dynamic rock must leave a kinematic body exactly
        // where it was, hence the comparison without tolerance.
        k.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        k.AddTorque(new Vector3(100, 0, 0), ForceMode.Impulse);
        Steps(5);
        Assert.Equal(new Vector3(5, 0, 0), ship.Transform.Position);
        Assert.Equal(Vector3.Zero, k.Velocity);
    }

    [Fact]
    public void FrozenAxes_StayPut_WhileFreeOnesMove()
    {
        var rock = Body("rock", new Vector3(0, 3, 0), RigidbodyType.Dynamic, boxSize: Vector3.One);
        var rb = rock.GetComponent<Rigidbody>()!;
        rb.UseGravity = true;
        // Gravity and the Y and Z parts of the push act on frozen axes, so only X may change: 2
        // units per second for 1 s gives about 2. The rotation check compares with identity by dot
        // product, which is 1 for no rotation.
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        rb.AddForce(new Vector3(2, 3, 4), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(1, 2, 3), ForceMode.Impulse);
        Steps(50);
        var p = rock.Transform.Position;
        Assert.Equal(3f, p.Y, 4);
        Assert.Equal(0f, p.Z, 4);
        Assert.True(p.X > 1.5f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, rock.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void KinematicMove_ReachesTheTargetWithTheImpliedVelocity()
    {
        var ship = Body("ship", new Vector3(1, 2, 3), RigidbodyType.Kinematic);
        var rb = ship.GetComponent<Rigidbody>()!;
        Steps(1);
        rb.MovePosition(new Vector3(1.1f, 2.2f, 3));
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.02f));
        Assert.Equal(new Vector3(1, 2, 3), rb.Position);   // moves in the step, not at once
        // Velocity is the requested change divided by the step: 0.1 / 0.02 = 5 in X, 0.2 / 0.02 =
        // 10 in Y, and 0.02 rad / 0.02 = 1 around Z.
        Steps(1);
        Assert.Equal(new Vector3(1.1f, 2.2f, 3), ship.Transform.Position);
        Assert.Equal(5f, rb.Velocity.X, 3);
        Assert.Equal(10f, rb.Velocity.Y, 3);
        Assert.Equal(1f, rb.AngularVelocity.Z, 3);
        // A move request lasts for one step. With no new target the body stays put and its implied
        // velocity returns to zero.
        Steps(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new Vector3(1.1f, 2.2f, 3), ship.Transform.Position);
    }

    [Fact]
    public void KinematicBody_PushesADynamicOne()
    {
        var ship = Body("ship", Vector3.Zero, RigidbodyType.Kinematic, boxSize: Vector3.One);
        var rock = Body("rock", new Vector3(1.2f, 0, 0), RigidbodyType.Dynamic, 0.5f);
        // The ship ends at x = 2 with its front face at 2.5, so a rock of radius 0.5 that was
        // pushed along has its centre near 3 or beyond.
        MoveEachStep(ship, new Vector3(0.1f, 0, 0), 20);
        Assert.True(rock.Transform.Position.X > 2.5f);
        Assert.True(rock.GetComponent<Rigidbody>()!.Velocity.X > 0);
    }

    [Fact]
    public void TransformMovedByGameCode_TeleportsTheBody()
    {
        var rock = Body("rock", Vector3.Zero, RigidbodyType.Kinematic);
        var wall = Body("wall", new Vector3(10, 0, 0), null, boxSize: Vector3.One);
        var log = Log(rock);
        Steps(1);
        // Writing the transform places the body directly, without a move through the space
        // between. The rock lands overlapping the wall and gets one enter, and being kinematic it
        // is not pushed out of its new position.
        rock.Transform.Position = new Vector3(10, 0, 0);
        wall.Transform.Position = new Vector3(10, 0.2f, 0);
        Steps(1);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(new Vector3(10, 0, 0), rock.Transform.Position);
    }

    /// <summary>
    /// A new SceneRun per call gives each replay a newly built scene, disposed before the next one
    /// starts.
    /// </summary>
    private static Vector3[] RunScriptedScene()
    {
        using var scene = new SceneRun();
        return scene.Run();
    }

    /// <summary>
    /// Deriving from the test base gives the scene the same Body and stepping helpers as the tests
    /// while keeping its bodies apart from the calling test's own.
    /// </summary>
    private sealed class SceneRun : PhysicsTestBase
    {
        public Vector3[] Run()
        {
            Body("floor", Vector3.Zero, null, boxSize: new Vector3(20, 1, 20));
            var ship = Body("ship", new Vector3(-6, 1.5f, 0), RigidbodyType.Kinematic, boxSize: new Vector3(1, 1, 1));
            var rocks = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                // Builds three rows of four, with a small Z offset that varies by index. Rock 5,
                // for example, is in column 1 of row 1: x = -1.9, y = 2.55, z = 0.6.
                var r = Body("rock" + i, new Vector3(-3 + (i % 4) * 1.1f, 1.5f + (i / 4) * 1.05f, (i % 3) * 0.3f), RigidbodyType.Dynamic, 0.5f);
                var rb = r.GetComponent<Rigidbody>()!;
                rb.UseGravity = true;
                rb.Mass = 1 + i * 0.1f;
                rb.AddTorque(new Vector3(0.1f * i, 0.2f, -0.05f * i), ForceMode.Impulse);
                rocks.Add(rb);
            }
            // The ship sweeps 150 × 0.08 = 12 units, from x = -6 to 6, straight through the pile.
            // The 50 steps after it let the rocks go on moving without the ship's push.
            MoveEachStep(ship, new Vector3(0.08f, 0, 0), 150);
            Steps(50);
            return rocks.Select(r => r.Transform.Position).Append(ship.Transform.Position).ToArray();
        }
    }

    [Fact]
    public void ReplayedScriptedScene_GivesIdenticalPositions()
    {
        var first = RunScriptedScene();
        var second = RunScriptedScene();
        Assert.Equal(first, second);   // bit for bit
        Assert.Contains(first, p => p.X > 0);   // the ship did push rocks
    }
}

public class DynamicMoveTests : PhysicsTestBase
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void DynamicBodyMovedEachStep_FollowsTheScript_WhateverItsDrag(float drag)
    {
        var rock = Body("rock", Vector3.Zero, RigidbodyType.Dynamic);
        var rb = rock.GetComponent<Rigidbody>()!;
        rb.Drag = drag;
        rb.AddTorque(new Vector3(0, 0, 2), ForceMode.Impulse);
        // 100 moves of -0.05 add up to -5 with or without drag, so drag must not eat into scripted
        // motion.
        MoveEachStep(rock, new Vector3(0, -0.05f, 0), 100);
        Assert.Equal(-5f, rock.Transform.Position.Y, 2);
        Assert.Equal(0f, rock.Transform.Position.X, 3);
        Assert.True(rb.AngularVelocity.Z > 0.5f);   // it keeps spinning while scripted
    }
}

public class BodyTypeChangeTests : PhysicsTestBase
{
    [Fact]
    public void BodyMadeDynamicThisFrame_TakesForcesGivenBeforeTheStep()
    {
        var rock = Body("rock", Vector3.Zero, RigidbodyType.Static);
        var rb = rock.GetComponent<Rigidbody>()!;
        Steps(1);
        rb.BodyType = RigidbodyType.Dynamic;
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        // Reads the pending spin and writes it back before any step has run. The torque just given
        // must survive this round trip, which the later check on Y confirms.
        rb.AngularVelocity = rb.AngularVelocity;
        Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.True(rb.AngularVelocity.Y > 0.9f);
        rb.IsKinematic = true;
        Steps(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }
}

public class LazySystemTests : PhysicsTestBase
{
    /// <summary>
    /// Counts its own hook calls and adds a Rigidbody during the first, so the physics system is
    /// created while the world is still going through its systems.
    /// </summary>
    private sealed class Spawner : IWorldSystem
    {
        public int Order => 500;
        public int Calls;
        public void OnPostLateUpdate()
        {
            Calls++;
            if (Calls == 1) GameObject.Create("first body", null).AddComponent<Rigidbody>();
        }
    }

    [Fact]
    public void PhysicsCreatedInsideAnotherSystemsHook_RunsNoSystemTwice()
    {
        var spawner = new Spawner();
        Host.World.AddSystem(spawner);
        Host.Step(Dt);
        // If adding a system disturbed the loop in progress, the spawner could be called again in
        // the same frame and the count would be 2.
        Assert.Equal(1, spawner.Calls);
        Assert.NotNull(Host.World.GetSystem<PhysicsWorld>());
        Host.Step(Dt);
        // The second frame adds exactly one more call, so the spawner was neither skipped nor
        // repeated once physics had joined.
        Assert.Equal(2, spawner.Calls);
    }
}
