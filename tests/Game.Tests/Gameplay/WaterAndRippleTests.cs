/*
 * Checks the water trigger that spawns splashes and the deformer that ripples a mesh. The World is
 * static, so the constructor resets it, loads a scene and configures the layers before a test
 * creates objects, and Dispose resets it again. Small builders make the pond, the falling debris
 * and the rippling surface; a test then moves objects by hand, calls World.Step and reads the
 * outcome from the pond's children or from DeformedMesh.
 */
using System.Numerics;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels.Models;
using Engine;

namespace Game.Tests.Gameplay;

public sealed class WaterAndRippleTests : IDisposable
{
    /// <summary>
    /// Stepping the world by the physics interval itself makes one World.Step count as one physics
    /// step, which the phase arithmetic below relies on.
    /// </summary>
    const float STEP = Time.FIXED_DELTA_TIME;

    public WaterAndRippleTests()
    {
        World.Reset();
        World.CreateLoadedScene("GameScene");
        GameplayLayers.Configure();
    }

    public void Dispose() => World.Reset();

    [Fact]
    public void SomethingFallingInSplashesWhereItEnteredAndPlaysTheCopysEffect()
    {
        var (pond, template) = Pond();
        var stone = Debris(new Vector3(2f, 3f, 1f));

        // The stone sinks 0.1 per step from height 3 towards a trigger whose top is at 0.5, so its
        // centre gets there after 25 steps. The limit of 60 ends the loop if no splash appears,
        // and the Single check then fails.
        for (var i = 0; i < 60 && Splashes(pond).Count == 0; i++)
        {
            stone.Transform.Position += new Vector3(0f, -0.1f, 0f);
            World.Step(STEP);
        }

        var splash = Assert.Single(Splashes(pond));
        Assert.Equal(2f, splash.Transform.Position.X, 1e-4f);
        Assert.Equal(1f, splash.Transform.Position.Z, 1e-4f);
        Assert.Equal(Quaternion.Identity, splash.Transform.Rotation);
        Assert.True(splash.GetComponentInChildren<ParticleSystem>()!.IsPlaying);
        // The copy has to play while the template stays still. The template lookup passes true so
        // that inactive objects are searched as well.
        Assert.False(template.GetComponentInChildren<ParticleSystem>(true)!.IsPlaying);
    }

    [Fact]
    public void LeavingTheWaterMakesNoSplashAndTheSplashGoesAway()
    {
        var (pond, _) = Pond();
        // The stone starts inside the trigger, so the first step already counts as an entry and
        // gives one splash.
        var stone = Debris(new Vector3(0f, 0f, 0f));
        World.Step(STEP);
        Assert.Single(Splashes(pond));

        stone.Transform.Position = new Vector3(0f, 5f, 0f);
        // The cast cuts off a fraction of a step; the five extra steps make up for it and leave
        // room for the removal.
        for (var i = 0; i < (int)(Water.SPLASH_LIFETIME / STEP) + 5; i++)
        {
            World.Step(STEP);
        }

        Assert.Empty(Splashes(pond));
    }

    [Fact]
    public void OnlyDebrisSplashes()
    {
        var (pond, _) = Pond();
        // The car sits at the origin, inside the trigger, but is not on the debris layer. One step
        // is enough, as debris in the same place splashes after one.
        var car = new GameObject("Car");
        car.AddComponent<BoxCollider>();
        car.AddComponent<Rigidbody>().IsKinematic = true;

        World.Step(STEP);

        Assert.Empty(Splashes(pond));
    }

    /// <summary>
    /// The first three rows put 3 and 4 in the plane across the axis, so the ring distance is 5 and
    /// the lift is sin(2 * 5 + 0.5) * 0.3, about -0.264. In the last row the offset turns 1 into 2,
    /// which gives the square root of 5.
    /// </summary>
    [Theory]
    [InlineData(RippleDeformer.Axis.Y, 3f, 0f, 4f, 0f)]
    [InlineData(RippleDeformer.Axis.X, 0f, 3f, 4f, 0f)]
    [InlineData(RippleDeformer.Axis.Z, 3f, 4f, 0f, 0f)]
    [InlineData(RippleDeformer.Axis.Y, 1f, 0f, 1f, 1f)]
    public void ARestVertexRisesBySineOfItsRingDistance(RippleDeformer.Axis axis, float x, float y, float z, float offsetA)
    {
        var ripple = Rippling(Grid());
        ripple.DeformAxis = axis;
        ripple.Frequency = 2f;
        ripple.Phaze = 0.5f;
        ripple.PeakMultiplier = 0.3f;
        ripple.OffsetA = offsetA;
        ripple.OffsetB = 0f;
        var rest = new Vector3(x, y, z);

        var moved = ripple.Displaced(rest);

        // The two coordinates across the axis are taken in x, y, z order, and OffsetA belongs to
        // the first of them. Swapping them would break the last row.
        var (a, b) = axis switch
        {
            RippleDeformer.Axis.X => (y, z),
            RippleDeformer.Axis.Z => (x, y),
            _ => (x, z),
        };
        var distance = MathF.Sqrt((a + offsetA) * (a + offsetA) + b * b);
        var lift = MathF.Sin(2f * distance + 0.5f) * 0.3f;
        var expected = axis switch
        {
            RippleDeformer.Axis.X => rest + new Vector3(lift, 0f, 0f),
            RippleDeformer.Axis.Z => rest + new Vector3(0f, 0f, lift),
            _ => rest + new Vector3(0f, lift, 0f),
        };
        Assert.True(Vector3.Distance(expected, moved) < 1e-5f, $"{moved} instead of {expected}");
    }

    [Fact]
    public void AnimatedRingsMoveWithThePhaseEachPhysicsStep()
    {
        var grid = Grid();
        var ripple = Rippling(grid);
        ripple.AnimatePhaze = true;
        ripple.AnimationSpeed = 10f;
        ripple.Phaze = 0f;
        ripple.PeakMultiplier = 0.5f;
        World.Step(STEP);
        World.Step(STEP);

        // The index is looked up in the rest mesh and used on the copy, so the copy must keep the
        // vertex order. This corner lies at a distance of sqrt(32) from the centre; the frequency
        // of 2 in the expected height is the deformer's default, as it is not set here.
        var corner = Array.FindIndex(grid.Vertices, v => v == new Vector3(4f, 0f, 4f));
        var expectedPhase = 2 * STEP * 10f;
        // Two steps have advanced the phase twice, but each step deforms first and advances
        // afterwards. With a step of 0.02 s the phase ends at 0.4 while the mesh shows 0.2.
        Assert.Equal(expectedPhase, ripple.Phaze, 1e-5f);
        // The second step deformed with the phase one step had given it.
        var height = MathF.Sin(2f * MathF.Sqrt(32f) + STEP * 10f) * 0.5f;
        Assert.Equal(height, ripple.DeformedMesh!.Vertices[corner].Y, 1e-4f);
    }

    [Fact]
    public void TheDeformerRipplesACopyAndLeavesTheSharedMeshAlone()
    {
        var shared = Grid();
        // ToArray takes the heights now. A lazy query would read the mesh after the step and
        // compare it with itself.
        var restHeights = shared.Vertices.Select(v => v.Y).ToArray();
        var first = Rippling(shared);
        var other = new GameObject("Other");
        other.AddComponent<MeshFilter>().SharedMesh = shared;

        World.Step(STEP);

        Assert.Equal(restHeights, shared.Vertices.Select(v => v.Y).ToArray());
        Assert.NotSame(shared, first.DeformedMesh);
        // The deformer swaps its copy into its own filter, while the other object's filter still
        // holds the shared mesh.
        Assert.Same(first.DeformedMesh, first.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(shared, other.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Contains(first.DeformedMesh!.Vertices, v => MathF.Abs(v.Y) > 0.1f);
        Assert.IsAssignableFrom<IUnbatched>(first);
    }

    [Theory]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(false, 3f, 0f)]
    [InlineData(true, 1f, 0f)]
    [InlineData(true, 4f, 0.5f)]
    public void AnEffectorKeepsTheRipplesInsideOrOutsideItsZone(bool inverted, float distance, float factor)
    {
        var grid = Grid();
        var ripple = Rippling(grid);
        ripple.isStatic = true;
        // With frequency 0, phase pi/2 and peak 1 each vertex would rise by sin(pi/2) = 1, so the
        // height read below is the effector's factor itself. The flat curve makes that 0.5
        // anywhere in the zone.
        ripple.Phaze = MathF.PI / 2f;
        ripple.Frequency = 0f;
        ripple.PeakMultiplier = 1f;
        ripple.UseEffector = true;
        ripple.InvertedEffector = inverted;
        ripple.EffectorDistance = 2f;
        ripple.Refinecurve = AnimationCurve.Linear(0f, 0.5f, 1f, 0.5f);
        ripple.Effector = new GameObject("Effector");
        // Moving the surface off the origin shows that the distance is measured in world space:
        // the centre vertex is at x = 10 and the effector 1, 3 or 4 beyond it, against a zone of
        // 2.
        ripple.Transform.Position = new Vector3(10f, 0f, 0f);
        ripple.Effector.Transform.Position = new Vector3(10f + distance, 0f, 0f);

        World.Step(STEP);

        var centre = Array.FindIndex(grid.Vertices, v => v == Vector3.Zero);
        Assert.Equal(factor, ripple.DeformedMesh!.Vertices[centre].Y, 1e-5f);
        // The second step must start from the rest height again; scaling the already lowered
        // vertex would give 0.25.
        World.Step(STEP);
        Assert.Equal(factor, ripple.DeformedMesh.Vertices[centre].Y, 1e-5f);
    }

    [Fact]
    public void ASteppedRippleShowsWhereTheEffectorStoodAtTheStep()
    {
        var grid = Grid();
        var ripple = Rippling(grid);
        ripple.Phaze = MathF.PI / 2f;
        ripple.Frequency = 0f;
        ripple.UseEffector = true;
        ripple.EffectorDistance = 2f;
        ripple.Effector = new GameObject("Effector");
        ripple.Effector.Transform.Position = new Vector3(1f, 0f, 0f);
        var centre = Array.FindIndex(grid.Vertices, v => v == Vector3.Zero);

        World.Step(STEP);
        ripple.Effector.Transform.Position = new Vector3(3f, 0f, 0f);

        // The effector has moved, but no step has run since, so the mesh still shows it at
        // distance 1. The next step sees distance 3, outside the zone of 2, and the height drops
        // to 0. Peak and curve are left at their defaults, which have to give 1 here.
        Assert.Equal(1f, ripple.DeformedMesh!.Vertices[centre].Y, 1e-5f);
        World.Step(STEP);
        Assert.Equal(0f, ripple.DeformedMesh.Vertices[centre].Y, 1e-5f);
    }

    /// <summary>An 8 × 8 grid with vertices at whole numbers from −4 to 4.</summary>
    static Mesh Grid() => SceneryModels.WaterSurface(8f, 8f, 8);

    /// <summary>
    /// The deformer is returned with its defaults; callers set its fields before the first
    /// World.Step, which does the deforming.
    /// </summary>
    static RippleDeformer Rippling(Mesh mesh)
    {
        var surface = new GameObject("Surface");
        surface.AddComponent<MeshFilter>().SharedMesh = mesh;
        return surface.AddComponent<RippleDeformer>();
    }

    /// <summary>
    /// The trigger is centred on the origin and spans -5 to 5 in X and Z and -0.5 to 0.5 in height.
    /// The template is not a child of the pond, so it is not counted among the splashes.
    /// </summary>
    static (GameObject Pond, GameObject Template) Pond()
    {
        var pond = new GameObject("Pond");
        var surface = new GameObject("Surface", pond.Transform) { Layer = GameplayLayers.WATER };
        var trigger = surface.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(10f, 1f, 10f);
        var template = EffectModels.Splash();
        surface.AddComponent<Water>().splashEffect = template;
        return (pond, template);
    }

    static GameObject Debris(Vector3 position)
    {
        var stone = new GameObject("Stone") { Layer = GameplayLayers.DEBRIS };
        stone.Transform.Position = position;
        stone.AddComponent<SphereCollider>().IsTrigger = true;
        var body = stone.AddComponent<Rigidbody>();
        // A kinematic body is not pulled by gravity, so the stone moves just as far as the test
        // moves it.
        body.IsKinematic = true;
        return stone;
    }

    /// <summary>
    /// Looks at direct children of the pond by name prefix and skips those already destroyed but
    /// still listed.
    /// </summary>
    static List<GameObject> Splashes(GameObject pond) =>
        Enumerable.Range(0, pond.Transform.ChildCount).Select(i => pond.Transform.GetChild(i).GameObject)
            .Where(c => c.Name.StartsWith("Splash", StringComparison.Ordinal) && !c.IsDestroyed).ToList();
}
