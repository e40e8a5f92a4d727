using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Engine.Tests.Physics;

/// <summary>
/// A run must play the same from the same seed in any process and after any other run: the physics
/// engine numbers its shapes and tree nodes for the whole process and lists its touching pairs in an order
/// set by those numbers and the process's hash seed, so contacts must be solved in an order of their own.
/// </summary>
public class RepeatabilityTests : PhysicsTestBase
{
    // Bodies made (and left far away) before the pile, in each of two fresh worlds.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 7)]
    [InlineData(3, 40)]
    [InlineData(0, 129)]
    public void OverlappingPile_ComesOutTheSame_WhateverWasMadeBefore(int before, int otherBefore) =>
        Assert.Equal(Pile(before), Pile(otherBefore));

    /// <summary>
    /// Rocks dropped onto a floor, starting inside one another (one pair with the same centre, like a gem
    /// dropped inside its asteroid); their poses after two seconds.
    /// </summary>
    private static List<(Vector3 Position, Quaternion Rotation)> Pile(int before)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < before; i++) Body("far " + i, new Vector3(1000f + 3f * i, 0f, 0f), RigidbodyType.Dynamic);
        Body("floor", new Vector3(0f, -1f, 0f), null, boxSize: new Vector3(20f, 1f, 20f));
        var rocks = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector3((i % 4) * 0.6f - 0.9f, 1f + (i / 4) * 0.7f, (i % 3) * 0.3f);
            var rock = i % 2 == 0 ? Body("rock " + i, at, RigidbodyType.Dynamic, 0.5f) : Body("rock " + i, at, RigidbodyType.Dynamic, boxSize: new Vector3(0.8f, 0.8f, 0.8f));
            rocks.Add(rock.GetComponent<Rigidbody>()!);
        }
        rocks.Add(Body("inside", rocks[5].Transform.Position, RigidbodyType.Dynamic, 0.3f).GetComponent<Rigidbody>()!);
        host.StepFrames(100, Dt);
        return rocks.Select(r => (r.Transform.Position, r.Transform.Rotation)).ToList();
    }
}
