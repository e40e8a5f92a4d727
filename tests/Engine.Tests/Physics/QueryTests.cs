/*
 * Checks ray and sphere queries against a column of boxes on the y axis, and the layer name table.
 * The constructor builds the column, and xUnit creates a new instance for each test case, so each
 * one starts with the same four objects. Rays start at the origin and point up, which makes the
 * expected distances equal to heights. Masks, trigger handling and buffer size then decide which
 * of the boxes are reported.
 */
using HorizonMiner.Engine.Physics;
using PhysicsApi = HorizonMiner.Engine.Physics.Physics;

namespace HorizonMiner.Engine.Tests.Physics;

public class QueryTests : PhysicsTestBase
{
    /// <summary>
    /// These are layer numbers; a query needs them as bits, as in 1 &lt;&lt; Pickups.
    /// </summary>
    private const int Obstacles = 8, Pickups = 9;

    /// <summary>
    /// Heights covered on the y axis: zone 1.25 to 1.75, near 2.5 to 3.5, far 5.5 to 6.5, ignored
    /// 8.5 to 9.5. The expected values in the tests follow from these, so moving a box means
    /// working them out again.
    /// </summary>
    public QueryTests()
    {
        Body("near", new Vector3(0, 3, 0), null, boxSize: Vector3.One, layer: Obstacles);
        Body("far", new Vector3(0, 6, 0), null, boxSize: Vector3.One, layer: Pickups);
        Body("zone", new Vector3(0, 1.5f, 0), null, boxSize: new Vector3(1, 0.5f, 1), trigger: true, layer: Obstacles);
        Body("ignored", new Vector3(0, 9, 0), null, boxSize: Vector3.One, layer: LayerMask.IgnoreRaycast);
    }

    /// <summary>
    /// A distance is the box's centre minus half its height, for example 1.5 - 0.25 = 1.25 for the
    /// zone. The first two rows share a mask and differ only in whether triggers count. No box is
    /// on layer 20, so that row expects a miss.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, string?, float> RayCases => new()
    {
        { PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "near", 2.5f },
        { PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "zone", 1.25f },
        { 1 << Pickups, QueryTriggerInteraction.UseGlobal, "far", 5.5f },
        { 1 << LayerMask.IgnoreRaycast, QueryTriggerInteraction.UseGlobal, "ignored", 8.5f },
        { 1 << 20, QueryTriggerInteraction.UseGlobal, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_HitsTheNearestColliderOnTheMask(int mask, QueryTriggerInteraction q, string? expected, float distance)
    {
        bool hit = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitY, out var h, 100f, mask, q);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.GameObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(distance, h.Point.Y, 3);
        Assert.Equal(-1f, h.Normal.Y, 3);
    }

    [Fact]
    public void Raycast_StopsAtMaxDistance_AndNonAllocListsHitsNearestFirst()
    {
        // The ray ends 0.1 short of the near box at 2.5, and the trigger zone it crosses is
        // ignored.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitY, 2.4f, 1 << Obstacles, QueryTriggerInteraction.Ignore));
        var hits = new RaycastHit[8];
        int n = PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitY, hits, 100f, PhysicsApi.AllLayers);
        Assert.Equal(new[] { "zone", "near", "far", "ignored" }, hits.Take(n).Select(h => h.Collider.GameObject.Name));
        var two = new RaycastHit[2];
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitY, two, 100f, PhysicsApi.AllLayers));
        // With four colliders on the ray and room for two, the buffer must hold the nearest two.
        Assert.Equal(new[] { "zone", "near" }, two.Select(h => h.Collider.GameObject.Name));
    }

    /// <summary>
    /// At y 3.6 a radius of 0.05 reaches down to 3.55 and misses the near box's top at 3.5. At y
    /// 4.6 a radius of 1.2 covers 3.4 to 5.8, touching both near and far, so the mask picks between
    /// them. A mask of -1 has all bits set.
    /// </summary>
    [Theory]
    [InlineData(0, 3.6f, 1.0f, -1, "near")]
    [InlineData(0, 3.6f, 0.05f, -1, "")]
    [InlineData(0, 4.6f, 1.2f, 1 << Pickups, "far")]
    [InlineData(0, 4.6f, 1.2f, 1 << Obstacles, "near")]
    [InlineData(0, 4.6f, 1.2f, -1, "near,far")]
    public void OverlapSphere_FindsTouchingCollidersOnTheMask(float x, float y, float radius, int mask, string expected)
    {
        var results = new Collider[4];
        int n = PhysicsApi.OverlapSphereNonAlloc(new Vector3(x, y, 0), radius, results, mask);
        Assert.Equal(expected, string.Join(",", results.Take(n).Select(c => c.GameObject.Name)));
        Assert.Equal(n > 0, PhysicsApi.CheckSphere(new Vector3(x, y, 0), radius, mask));
        Assert.Equal(n, PhysicsApi.OverlapSphere(new Vector3(x, y, 0), radius, mask).Length);
    }

    [Fact]
    public void Queries_SeeTransformsMovedThisFrame()
    {
        var mover = Body("mover", new Vector3(50, 0, 0), null, boxSize: Vector3.One, layer: Pickups);
        Steps(1);
        // No step runs between this write and the query, so the query itself must take the new
        // position into account.
        mover.Transform.Position = new Vector3(20, 0, 0);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(20, 0, 0), 0.6f, new Collider[2], 1 << Pickups));
    }

    [Fact]
    public void LayerNames_MapBothWays()
    {
        LayerMask.DefineLayer(12, "TestLayerTwelve");
        Assert.Equal(12, LayerMask.NameToLayer("TestLayerTwelve"));
        Assert.Equal("TestLayerTwelve", LayerMask.LayerToName(12));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        // Default gives bit 0, hence the 1, and the unknown name adds no bit.
        Assert.Equal((1 << 12) | 1, LayerMask.GetMask("TestLayerTwelve", "Default", "NoSuchLayer"));
        Assert.Throws<InvalidOperationException>(() => LayerMask.DefineLayer(13, "TestLayerTwelve"));
    }
}
