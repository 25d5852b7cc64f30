/*
 * Tests how a Rigidbody moves under forces, gravity, the ground and other colliders as World.Step
 * advances the static World in fixed steps. Piece builds a small box with a body, a test then
 * applies forces or moves an object by hand, and position and velocity are read back after one or
 * more steps. The World is reset around each test, so bodies from one cannot push those of
 * another.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    public BodyTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    static void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += Time.FIXED_DELTA_TIME)
        {
            World.Step(Time.FIXED_DELTA_TIME);
        }
    }

    /// <summary>
    /// A cube of side 0.5, so its centre rests 0.25 above whatever it lies on.
    /// </summary>
    static Rigidbody Piece(Vector3 position, string name = "Piece")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The strength fades with the distance from the true centre, but the direction is taken from a
    /// point 5 lower: near sits 2 out, so it gets 70 * (1 - 2 / 10) = 56 along (0, 5, 2). An
    /// impulse shows in the velocity at once, before a step. The body at 11 is beyond the radius of
    /// 10 and gets nothing.
    /// </summary>
    [Fact]
    public void AnExplosionPushesABodyAwayFromTheCentreAndUp()
    {
        var near = Piece(new Vector3(0, 0, 2), "Near");
        var far = Piece(new Vector3(0, 0, 6), "Far");
        var outside = Piece(new Vector3(0, 0, 11), "Outside");
        foreach (var body in new[] { near, far, outside })
        {
            body.UseGravity = false;
            body.AddExplosionForce(70f, Vector3.Zero, 10f, 5f, ForceMode.Impulse);
        }

        Assert.True(near.Velocity.Z > 0f && near.Velocity.Y > 0f);
        Assert.Equal(70f * 0.8f, near.Velocity.Length(), 3); // linear falloff: 2 of 10 units out
        Assert.Equal(Vector3.Normalize(new Vector3(0, 5, 2)), Vector3.Normalize(near.Velocity));
        Assert.True(far.Velocity.Length() < near.Velocity.Length());
        Assert.Equal(Vector3.Zero, outside.Velocity);

        World.Step(Time.FIXED_DELTA_TIME);
        Assert.True(near.Transform.Position.Z > 2f && near.Transform.Position.Y > 0f);
    }

    /// <summary>
    /// With mass 2 and a push of 10, Force gives 10 / 2 * 0.02, Acceleration leaves out the mass
    /// and gives 10 * 0.02, Impulse gives 10 / 2 and VelocityChange the full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // 10 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeTheVelocityAsTheirNamesSay(ForceMode mode, float expectedSpeed)
    {
        var body = Piece(Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2f;
        body.AddForce(new Vector3(10, 0, 0), mode);
        World.Step(Time.FIXED_DELTA_TIME);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);

        World.Step(Time.FIXED_DELTA_TIME);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4); // forces act for one step only
    }

    [Fact]
    public void AFallingBodyLandsOnTheGroundHeightAndRests()
    {
        // Engine is spelled out because plain Physics would mean the namespace
        // Engine.Tests.Physics here.
        Engine.Physics.GroundHeight = 0f;
        var body = Piece(new Vector3(0, 5, 0));
        body.Velocity = new Vector3(3, 0, 0);
        Seconds(3f);

        Assert.Equal(0.25f, body.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // The later position must match exactly, so a resting body may not creep or jitter.
        var rest = body.Transform.Position;
        Seconds(1f);
        Assert.Equal(rest, body.Transform.Position);
    }

    [Fact]
    public void AFallingBodyLandsOnASolidColliderBelowAndRests()
    {
        var road = new GameObject("Road") { Tag = "Road" };
        road.Transform.Position = new Vector3(0, -1, 0);
        // Centred at Y -1 and 2 high, so the top face is at Y 0 and the body should settle near
        // 0.25, with a little sinking allowed.
        road.AddComponent<BoxCollider>().Size = new Vector3(20, 2, 100);
        var body = Piece(new Vector3(0, 4, 0));
        body.AddExplosionForce(10f, new Vector3(0, 4, -2), 10f, 5f, ForceMode.Impulse);
        Seconds(6f);

        var position = body.Transform.Position;
        Assert.InRange(position.Y, 0.2f, 0.26f);
        Assert.True(position.Z > 0f);
        Assert.True(body.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void KinematicBodiesIgnoreGravityAndForcesButMeasureTheirMotion()
    {
        var car = Piece(Vector3.Zero);
        car.IsKinematic = true;
        car.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        World.Step(Time.FIXED_DELTA_TIME);
        Assert.Equal(Vector3.Zero, car.Transform.Position);

        // Moving the object by hand 0.1 within one 0.02 s step reads back as a speed of 5.
        car.Transform.Position = new Vector3(0, 0, 0.1f);
        World.Step(Time.FIXED_DELTA_TIME);
        Assert.Equal(5f, car.Velocity.Z, 3);
    }

    [Fact]
    public void ADynamicBodyIsPushedOutOfAMovingKinematicBody()
    {
        Engine.Physics.GroundHeight = 0f;
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 1, -2);
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var piece = Piece(new Vector3(0, 0.25f, 0));
        for (var i = 0; i < 20; i++)
        {
            car.Transform.Position += new Vector3(0, 0, 0.1f);
            World.Step(Time.FIXED_DELTA_TIME);
        }
        // The car has reached Z 0 after 20 moves of 0.1. Its half depth of 1 and the piece's 0.25
        // make 1.25 when they just touch, so 0.05 of overlap is tolerated.
        Assert.True(piece.Transform.Position.Z >= car.Transform.Position.Z + 1.2f);
    }
}
