/*
 * Checks that a solid impact gives a single enter, whether a wall stops a dynamic body or a
 * kinematic one keeps pushing it. Bodies start apart, are stepped well past first contact, and the
 * event count and final position are compared.
 */
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Engine.Tests.Physics;

public class ImpactTests : PhysicsTestBase
{
    [Theory]
    [InlineData(5f, true)]
    [InlineData(20f, true)]
    [InlineData(5f, false)]
    public void DynamicBodyStoppedByAWall_ReportsOneEnter(float speed, bool sphere)
    {
        var rock = sphere
            ? Body("rock", new Vector3(-3, 0, 0), RigidbodyType.Dynamic, 0.5f)
            : Body("rock", new Vector3(-3, 0, 0), RigidbodyType.Dynamic, boxSize: Vector3.One);
        var wall = Body("wall", Vector3.Zero, null, boxSize: new Vector3(1, 4, 4));
        var log = Log(rock);
        var wallLog = Log(wall);
        rock.GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0, 0);
        // The wall face is at x = -0.5 and the rock's half width is 0.5, so it should stop near x
        // = -1. At speed 20 it covers 0.4 per step.
        Steps(100);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, wallLog.Count("enter"));
        Assert.True(rock.Transform.Position.X < -0.9f);   // stopped by the wall, not through it
    }

    [Fact]
    public void KinematicPushingADynamicBody_ReportsOneEnterWhileItPushes()
    {
        var ship = Body("ship", Vector3.Zero, RigidbodyType.Kinematic, boxSize: Vector3.One);
        var rock = Body("rock", new Vector3(1.5f, 0, 0), RigidbodyType.Dynamic, 0.5f);
        var rb = rock.GetComponent<Rigidbody>()!;
        rb.Drag = 5f;   // so it stays against the ship
        var log = Log(rock);
        // The 0.5 gap closes after about 10 steps; the ship then travels on to x = 3 with the rock
        // ahead of it.
        MoveEachStep(ship, new Vector3(0.05f, 0, 0), 60);
        Assert.Equal(1, log.Count("enter"));
        Assert.True(rock.Transform.Position.X > 3f);
    }
}
