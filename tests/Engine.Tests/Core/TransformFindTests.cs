namespace HorizonMiner.Engine.Tests.Core;

[Collection("Allocation")]
public class TransformFindTests : EngineTest
{
    public static TheoryData<string, string?> Paths => new()
    {
        // path from the ship, the name of what it finds (null: nothing)
        { "Body", "Body" },
        { "Body/Arm", "Arm" },
        { "Body/Arm/Claw", "Claw" },
        { "Arm", null },             // a grandchild is not a child
        { "Body/Leg", null },
        { "Body/", null },           // an empty name matches no child
        { "", null },
        { "/Body", null },
    };

    [Theory, MemberData(nameof(Paths))]
    public void Find_WalksThePathANameAtATime_WithoutAllocating(string path, string? found)
    {
        var ship = new GameObject("Ship");
        var body = new GameObject("Body");
        body.Transform.SetParent(ship.Transform);
        new GameObject("Wing").Transform.SetParent(body.Transform);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform);
        new GameObject("Claw").Transform.SetParent(arm.Transform);

        Assert.Equal(found, ship.Transform.Find(path)?.GameObject.Name);
        // Animation bindings look their paths up while they play.
        Assert.Equal(0, Allocations.Measure(() => ship.Transform.Find(path), 10));
    }
}
