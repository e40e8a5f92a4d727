/*
 * Exercises the voxel particle effect: building particles from a voxel model, choosing their
 * colours, and playing, stopping or repairing an explosion. Model builds the input and MakeEffect
 * a configured effect; CreateParticleData then fills VoxelParticles and a VoxelGroupUpdateDatas
 * record per group. PlayExplosion and PlayRepair start the motion, but particles move as Host.Step
 * advances frames, so checks on motion follow a step. Rotated or flown positions are compared
 * through Near, since that arithmetic leaves rounding errors.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Rendering;

[Collection("Game")]
public class VoxelParticleSystemTests : GameFixture
{
    /// <summary>
    /// Colour indices in voxel data count from 1, so index 2 selects Palette[1], green, and 8 is
    /// the highest index this array can serve.
    /// </summary>
    private static readonly Color[] Palette =
    {
        Color.Red, Color.Green, Color.Blue, Color.White, Color.Black, Color.Yellow, Color.Grey, new(0.5f, 0.25f, 1f),
    };

    /// <summary>
    /// Takes each voxel as (x, y, z, colour index). MinSize is zero, so the middle of the bounds is
    /// max / 2; passing Vector3.Zero as max therefore leaves voxels centred on the origin, and
    /// distances can be read straight from their coordinates.
    /// </summary>
    private static SC_SO_VoxelData Model(Vector3 max, params (byte X, byte Y, byte Z, byte C)[][] groups)
    {
        var data = new SC_SO_VoxelData { ID = "test", MinSize = Vector3.Zero, MaxSize = max };
        foreach (var g in groups)
        {
            var group = new SC_S_VoxelDataGroup();
            foreach (var v in g) group.DataItems.Add(new SC_S_VoxelData(v.X, v.Y, v.Z, v.C));
            data.VoxelDataGroups.Add(group);
            // Summed from the groups so that the count matches the voxels held; the bad-data test
            // overwrites it afterwards to break that match.
            data.VoxelCount += g.Length;
        }
        return data;
    }

    /// <summary>
    /// The defaults put a voxel every 0.1 units and move the blast wave 100 units per second. Tests
    /// that reason about distances pass a scale of 1, so one voxel step is one unit.
    /// </summary>
    private static SC_VoxelParticleSystem MakeEffect(float scale = 0.1f, float speed = 100f, float lifetime = 5f)
    {
        var go = GameObject.Create("Effect", null);
        // The object stays inactive until its fields are filled in, so activation at the end sees
        // a complete effect rather than one without a particle system or colours.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Emission.Enabled = false;
        // Must be at least the voxel count of the largest model used here, which is 1 + 9 = 10
        // voxels.
        ps.Main.MaxParticles = 10;
        var fx = go.AddComponent<SC_VoxelParticleSystem>();
        fx.MyParticleSystem = ps;
        fx.ParticleSystemScale = scale;
        fx.ExplosionSpeed = speed;
        fx.ParticleLifetime = lifetime;
        // Cloned because Palette is static and shared: an effect that wrote into its colour array
        // would otherwise change the expected colours of other tests.
        fx.Colours = (Color[])Palette.Clone();
        go.SetActive(true);
        return fx;
    }

    [Fact]
    public void Voxel_IsPlacedWithZUp_AroundTheMiddleOfTheBounds_InThePaletteColour()
    {
        var fx = MakeEffect();
        // The bounds middle is (4, 4, 4) and the model's y and z change places: x = (3 - 4) × 0.1
        // = -0.1, y = (1 - 4) × 0.1 = -0.3, z = (7 - 4) × 0.1 = 0.3.
        fx.CreateParticleData(Model(new Vector3(8, 8, 8), new[] { ((byte)3, (byte)7, (byte)1, (byte)2) }));
        var p = Assert.Single(fx.VoxelParticles);
        Assert.Equal(-0.1f, p.Position.X, 5);
        Assert.Equal(-0.3f, p.Position.Y, 5);
        Assert.Equal(0.3f, p.Position.Z, 5);
        Assert.Equal(0.1f, p.StartSize);
        Assert.Equal(5f, p.RemainingLifetime);
        Assert.Equal((Color32)Color.Green, p.StartColor);
        // A group of one voxel has its centroid at that voxel, so the same position is expected.
        Assert.Equal(new Vector3(-0.1f, -0.3f, 0.3f), fx.VoxelGroupUpdateDatas[0].CentroidPoint, new Near());
    }

    [Fact]
    public void RotationOffset_TurnsThePointsAboutTheCentroidPivot()
    {
        var fx = MakeEffect(scale: 1f);
        fx.RotationOffset = new Vector3(0, 90, 0);
        var data = Model(new Vector3(2, 0, 2), new[] { ((byte)2, (byte)1, (byte)0, (byte)1) });
        // The pivot is given in placed coordinates, after y and z have changed places. The turned
        // point is (1, 0, 0), and taking off the bounds middle (1, 0, 1) leaves the expected (0,
        // 0, -1).
        data.CentoidPoint = new Vector3(1, 0, 1);
        fx.CreateParticleData(data);
        // (2, 1, 0) is placed at (2, 0, 1); a quarter turn about y around (1, 0, 1) takes +x to -z.
        Assert.Equal(new Vector3(0, 0, -1), fx.VoxelParticles[0].Position, new Near());
    }

    [Fact]
    public void Palette_IsTheBottomRowOfTheTexture_ButASkinWins_AndNeitherKeepsIt()
    {
        var fx = MakeEffect();
        var texture = new Texture2D(8, 2);
        // The upper row is black, so reading the wrong row would give eight black entries instead
        // of the palette.
        for (int x = 0; x < 8; x++)
        {
            texture.SetPixel(x, 0, Palette[x]);
            texture.SetPixel(x, 1, Color.Black);
        }
        fx.Colours = new Color[8];
        fx.CreateColorArray(texture, null);
        // Compared as Color32, so that channels such as 0.5 and 0.25 need to agree only after
        // conversion to that type.
        Assert.Equal(Palette.Select(c => (Color32)c), fx.Colours.Select(c => (Color32)c));

        var skin = new SC_SO_Skin { Colour1 = Color.Yellow, Colour8 = Color.Blue };
        // The texture is passed again to show that the skin takes precedence when both are
        // present. Colour1 lands at array position 0, and index 8 reads the last entry.
        fx.CreateColorArray(texture, skin);
        Assert.Equal(Color.Yellow, fx.Colours[0]);
        Assert.Equal(Color.Blue, fx.GetColourFromIndex(8));

        var before = fx.Colours;
        // With neither source the existing array must stay in place, checked by reference and not
        // just by content.
        fx.CreateColorArray(null, null);
        Assert.Same(before, fx.Colours);
    }

    public static IEnumerable<object[]> Waves => new[] { new object[] { 0.02f }, new object[] { 1f / 60f }, new object[] { 0.005f } };

    /// <summary>
    /// The wave reaches distance 2 at 0.02 s and 12 at 0.12 s. At 1/60 s per frame that is frame 2
    /// (3.3 units covered, after 1.7) and frame 8; the other steps land on the boundary, where
    /// float rounding decides the frame.
    /// </summary>
    [Theory, MemberData(nameof(Waves))]
    public void Explosion_ReleasesEachGroupWhenTheWaveReachesIt_AndStopsOneFrameAfterTheLast(float dt)
    {
        var fx = MakeEffect(scale: 1f, speed: 100f);
        // Group centroids at x = 2 and x = 12 from an impact at the origin (bounds middle at 0).
        fx.CreateParticleData(Model(Vector3.Zero, new[] { ((byte)2, (byte)0, (byte)0, (byte)1) }, new[] { ((byte)12, (byte)0, (byte)0, (byte)1) }));
        fx.PlayExplosion(Vector3.Zero, awayFromCollision: true);
        Assert.True(fx.NeedsUpdate);

        int nearFrame = ExpectedFrame(dt, 2f), farFrame = ExpectedFrame(dt, 12f);
        // Frames count from 1, so 0 means not yet released; stoppedAt uses -1 in the same way.
        var released = new int[2];
        int stoppedAt = -1;
        // Runs past the expected stop at farFrame + 1, so that a late stop is recorded with its
        // frame number.
        for (int frame = 1; frame <= farFrame + 3; frame++)
        {
            Host.Step(dt);
            for (int g = 0; g < 2; g++)
                if (released[g] == 0 && fx.VoxelGroupUpdateDatas[g].HasHadVelocitiesSet) released[g] = frame;
            if (stoppedAt < 0 && !fx.NeedsUpdate) stoppedAt = frame;
        }
        Assert.Equal(nearFrame, released[0]);
        Assert.Equal(farFrame, released[1]);
        Assert.Equal(farFrame + 1, stoppedAt);
    }

    /// <summary>
    /// Adds dt frame by frame instead of dividing, so that it gathers the same kind of float
    /// rounding as a running clock. The factor 100 has to equal the speed passed to MakeEffect, and
    /// dt must be positive or the loop does not end.
    /// </summary>
    private static int ExpectedFrame(float dt, float distance)
    {
        float t = 0;
        for (int frame = 1; ; frame++)
        {
            t += dt;
            if (distance <= t * 100f) return frame;
        }
    }

    [Theory]
    [InlineData(true, 45f)]
    [InlineData(false, 5f)]
    public void ReleasedGroup_FliesAtExplosionSpeed_WithinTheSpreadOfItsDirection(bool away, float spread)
    {
        var fx = MakeEffect(scale: 1f, speed: 10f);
        // Both voxels share a group and are placed at (3, 0, 0) and (3, 1, 0), which puts the
        // centroid at (3, 0.5, 0). An impact at (0, 0.5, 0) thus gives a direction along x alone.
        fx.CreateParticleData(Model(Vector3.Zero, new[] { ((byte)3, (byte)0, (byte)0, (byte)1), ((byte)3, (byte)0, (byte)1, (byte)1) }));
        var particles = new Particle[2];
        // Repeated because the direction varies within the spread; one run could pass by luck.
        // Stop puts the group back before each new explosion.
        for (int run = 0; run < 20; run++)
        {
            fx.Stop();
            fx.PlayExplosion(fx.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), away);
            // In 0.5 s at speed 10 the wave covers 5 units, beyond the group at 3, so a single
            // step releases it.
            Host.Step(0.5f);
            fx.MyParticleSystem!.GetParticles(particles);
            var expected = Vector3.Normalize(away ? new Vector3(3, 0, 0) : new Vector3(-3, 0, 0));
            Assert.Equal(particles[0].Velocity, particles[1].Velocity);
            Assert.Equal(10f, particles[0].Velocity.Length(), 3);
            // The clamp keeps rounding from pushing the dot product past 1, where Acos returns
            // NaN.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(particles[0].Velocity), expected), -1, 1)) * MathUtil.Rad2Deg;
            Assert.InRange(angle, 0, spread * 1.75f);
        }
    }

    [Fact]
    public void Stop_DuringAnExplosion_EndsItAndRebuildsTheModel()
    {
        var fx = MakeEffect(scale: 1f);
        fx.VoxelData = Model(Vector3.Zero, new[] { ((byte)2, (byte)0, (byte)0, (byte)1) }, new[] { ((byte)50, (byte)0, (byte)0, (byte)1) });
        fx.CreateParticleData(fx.VoxelData);
        var home = fx.VoxelParticles.Select(p => p.Position).ToArray();
        fx.PlayExplosion(Vector3.Zero, true);
        // After 0.06 s the wave has covered 6 units: the group at 2 is released and the one at 50
        // is still waiting, so the stop falls in mid-explosion.
        Host.StepFrames(3, 0.02f);
        Assert.True(fx.NeedsUpdate);
        fx.Stop();
        Assert.False(fx.NeedsUpdate);
        Assert.Equal(0f, fx.CurrentTime);
        Assert.Equal(0, fx.MyParticleSystem!.ParticleCount);
        Assert.False(fx.MyParticleSystem.IsPlaying);
        Assert.Equal(home, fx.VoxelParticles.Select(p => p.Position));
        Assert.All(fx.VoxelGroupUpdateDatas, g => Assert.False(g.HasHadVelocitiesSet));
        fx.PlayExplosion(Vector3.Zero, true);
        // One frame covers 2 units, just enough for the near group. It would be released at this
        // point only if the wave starts again from zero at the impact.
        Host.Step(0.02f);
        Assert.True(fx.VoxelGroupUpdateDatas[0].HasHadVelocitiesSet);
    }

    [Fact]
    public void RebuildAfterADeath_GivesEachRecordItsGroupAgain_WithoutAllocating()
    {
        // A one-voxel group and a nine-voxel one: a record handed the other group's voxels would grow its list.
        var big = Enumerable.Range(0, 9).Select(i => ((byte)(i + 1), (byte)0, (byte)0, (byte)1)).ToArray();
        var model = Model(new Vector3(10, 0, 0), new[] { ((byte)0, (byte)0, (byte)0, (byte)1) }, big);
        // Another effect goes through build, explosion and stop first, so that one-time
        // allocations on that path fall outside the measured call.
        var other = MakeEffect();
        other.VoxelData = model;
        other.CreateParticleData(model);
        other.PlayExplosion(Vector3.Zero, true);
        other.Stop();

        var fx = MakeEffect();
        fx.VoxelData = model;
        fx.CreateParticleData(model);
        // Snapshots are taken before measuring, since ToArray itself allocates; the index lists
        // are copied because the rebuild may refill them in place.
        var records = fx.VoxelGroupUpdateDatas.ToArray();
        var indices = records.Select(r => r.ParticleIndices.ToArray()).ToArray();
        fx.PlayExplosion(Vector3.Zero, true);
        Host.Step(0.02f);
        // Nothing but Stop may stand between this reading and the next one, or its allocations
        // would be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Stop();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(records, fx.VoxelGroupUpdateDatas);
        Assert.Equal(indices, fx.VoxelGroupUpdateDatas.Select(r => r.ParticleIndices.ToArray()));
    }

    [Fact]
    public void Repair_SendsEachGroupOutAlongARotatedOneOneOne_AndFliesItHomeInTheLifetime()
    {
        const float speed = 2f, lifetime = 3f, dt = 0.05f;
        var fx = MakeEffect(scale: 1f, speed: speed, lifetime: lifetime);
        fx.CreateParticleData(Model(Vector3.Zero,
            new[] { ((byte)1, (byte)0, (byte)0, (byte)1), ((byte)1, (byte)0, (byte)1, (byte)1) },
            new[] { ((byte)5, (byte)0, (byte)0, (byte)1) }));
        var home = fx.VoxelParticles.Select(p => p.Position).ToArray();
        fx.PlayRepair();
        Host.Step(dt);
        Assert.False(fx.NeedsUpdate);
        var live = new Particle[3];
        Assert.Equal(3, fx.MyParticleSystem!.GetParticles(live));
        for (int i = 0; i < 3; i++)
        {
            // Recovers the outward direction from the homeward velocity. Turning (1, 1, 1) keeps
            // its length, hence the check against the square root of 3.
            var d = -live[i].Velocity / speed;
            Assert.Equal(MathF.Sqrt(3), d.Length(), 3);
            // Sent out by d × speed × lifetime, then flown one frame back.
            Assert.Equal(home[i] + d * speed * (lifetime - dt), live[i].Position, new Near(1e-3f));
        }
        // The first two voxels belong to one group, which has to move as a whole.
        Assert.Equal(live[0].Velocity, live[1].Velocity);
        // The lifetime spans 60 frames and one has run, so 58 more stop one frame short of expiry,
        // while the particles are still live. The check below adds that last frame of travel.
        // Rounding matters because a cast alone would cut 59.99 down to 59.
        Host.StepFrames((int)MathF.Round(lifetime / dt) - 2, dt);
        fx.MyParticleSystem.GetParticles(live);
        for (int i = 0; i < 3; i++) Assert.Equal(home[i], live[i].Position + live[i].Velocity * dt, new Near(1e-2f));
    }

    [Fact]
    public void BadData_IsLogged_AndTheArrayKeepsVoxelCountEntries()
    {
        LogSink.AllowErrors("SC_VoxelParticleSystem: voxel model test uses colour index 9", "SC_VoxelParticleSystem: voxel model test holds more voxels than its VoxelCount");
        var fx = MakeEffect();
        // Index 9 is one past the eight colours, and the two voxels exceed the count of 1 set
        // next. The result must hold one entry, without writing past the array.
        var data = Model(Vector3.Zero, new[] { ((byte)0, (byte)0, (byte)0, (byte)9), ((byte)1, (byte)0, (byte)0, (byte)1) });
        data.VoxelCount = 1;
        // An empty group offers no voxels to average into a centroid; the build still has to
        // finish.
        data.VoxelDataGroups.Add(new SC_S_VoxelDataGroup());
        fx.CreateParticleData(data);
        Assert.Single(fx.VoxelParticles);
        var errors = LogSink.Messages(LogLevel.Error);
        Assert.Contains(errors, e => e.Contains("colour index 9"));
        Assert.Contains(errors, e => e.Contains("more voxels than its VoxelCount"));
    }

    [Fact]
    public void Load_ReadsThePaletteTextureAndTheModel_ThroughTheAssetManager_AndReleasesThemOnDestroy()
    {
        var source = new ScriptedAssetSource();
        var texture = Texture2D.FromPalette(Palette);
        source.Add("textures/palette", texture);
        source.Add("voxels/model", Model(new Vector3(8, 8, 8), new[] { ((byte)3, (byte)7, (byte)1, (byte)3) }));
        AssetLoader.Current.AddSource(source);
        GameObject.Create("Assets", null).AddComponent<SC_AssetManager>();
        var fx = MakeEffect();
        var data = new SC_S_ParticleSystemData
        {
            VoxelDataAssRef = new AssetReference("voxels/model"),
            TextureAssRef = new AssetReference("textures/palette"),
            Lifetime = 2, ExplosionSpeedModifier = 30, Scale = 0.1f,
        };
        // Load is a routine, so it has to be stepped to completion. The values in data replace the
        // effect's defaults: speed 30 for 100, lifetime 2 for 5. Colour index 3 gives blue.
        var routine = fx.StartRoutine(fx.Load(data, null));
        Assert.True(Host.StepUntil(() => routine.IsDone, 20));
        Assert.Equal(30f, fx.ExplosionSpeed);
        Assert.Equal(2f, fx.ParticleLifetime);
        Assert.Equal((Color32)Color.Blue, Assert.Single(fx.VoxelParticles).StartColor);
        GameObject.Destroy(fx.GameObject);
        Host.StepFrames(2);
        Assert.Contains("textures/palette", source.UnloadedKeys);
        Assert.Contains("voxels/model", source.UnloadedKeys);
    }

    [Fact]
    public void Copies_OfABuiltEffect_KeepTheirOwnGroupRecords()
    {
        var fx = MakeEffect(scale: 1f);
        fx.CreateParticleData(Model(Vector3.Zero, new[] { ((byte)2, (byte)0, (byte)0, (byte)1) }));
        // The copy must refer to its own particle system and hold its own records; shared ones
        // would let its explosion mark the first effect's group as released.
        var copy = GameObject.Instantiate(fx.GameObject).GetComponent<SC_VoxelParticleSystem>()!;
        Assert.NotSame(fx.MyParticleSystem, copy.MyParticleSystem);
        copy.PlayExplosion(copy.Transform.Position, true);
        Host.Step(0.1f);
        Assert.True(copy.VoxelGroupUpdateDatas[0].HasHadVelocitiesSet);
        Assert.False(fx.VoxelGroupUpdateDatas[0].HasHadVelocitiesSet);
    }

    /// <summary>
    /// Equality within a tolerance is not transitive, so no hash could tell vectors apart and still
    /// agree with Equals. The constant hash keeps that contract.
    /// </summary>
    private sealed class Near(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
