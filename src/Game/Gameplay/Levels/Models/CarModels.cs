/*
 * Makes the vehicle meshes from boxes and wheels, and gives the sizes that go with them. Get looks
 * up the kind and paint in a cache and, on a miss, has Build choose the shape method, which adds
 * its body first and then calls Wheels and Lights. Footprint and Height are separate tables and
 * are not measured from the mesh, so a change to a shape has to be carried over to them by hand.
 */
using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>
/// The car models, from the smallest to the largest: each car level shows a visibly bigger
/// vehicle. Models stand on the road at their origin, facing +Z. Meshes are built once per model
/// and paint colour.
/// </summary>
public static class CarModels
{
    public const string HATCHBACK = "hatchback";
    public const string SEDAN = "sedan";
    public const string PICKUP = "pickup";
    public const string VAN = "van";
    public const string BUS = "bus";
    public const string TRUCK = "truck";

    /// <summary>
    /// LevelRules checks the models in level files against this list. A new name also needs its own
    /// case in Build, Footprint and Height; without one it falls to the last case of each and is
    /// treated as a truck.
    /// </summary>
    public static readonly string[] Kinds = [HATCHBACK, SEDAN, PICKUP, VAN, BUS, TRUCK];

    /// <summary>
    /// The paint is part of the key because it is built into the mesh: a red and a blue van are two
    /// entries, two red vans are one.
    /// </summary>
    static readonly Dictionary<(string, Color), Mesh> cache = new();

    public static bool IsKnown(string kind) => Array.IndexOf(Kinds, kind) >= 0;

    /// <summary>Length and width of a model, for colliders and the driver's judgement.</summary>
    public static Vector2 Footprint(string kind) => kind switch
    {
        HATCHBACK => new Vector2(3.2f, 1.8f),
        SEDAN => new Vector2(4.2f, 2f),
        PICKUP => new Vector2(4.8f, 2.2f),
        VAN => new Vector2(5.2f, 2.4f),
        BUS => new Vector2(8f, 2.7f),
        _ => new Vector2(9f, 3f),
    };

    /// <summary>Height of the model's roof, where the label floats above.</summary>
    public static float Height(string kind) => kind switch
    {
        HATCHBACK => 1.5f,
        SEDAN => 1.5f,
        PICKUP => 1.9f,
        VAN => 2.6f,
        BUS => 3.2f,
        _ => 3.8f,
    };

    /// <summary>
    /// Callers asking for the same kind and paint get the same mesh object, so changing it for one
    /// car would change it for the others.
    /// </summary>
    public static Mesh Get(string kind, Color paint)
    {
        if (!cache.TryGetValue((kind, paint), out var mesh))
        {
            mesh = Build(kind, paint).Build("Car " + kind);
            cache[(kind, paint)] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// The last case takes any other name, so an unknown kind gives a truck and not an error.
    /// </summary>
    static ModelMesh Build(string kind, Color paint) => kind switch
    {
        HATCHBACK => Hatchback(paint),
        SEDAN => Sedan(paint),
        PICKUP => Pickup(paint),
        VAN => Van(paint),
        BUS => Bus(paint),
        _ => Truck(paint),
    };

    static ModelMesh Hatchback(Color paint)
    {
        var m = new ModelMesh();
        // Boxes are given by centre and size: this body reaches from 0.3 to 0.9 above the road,
        // leaving room for the wheels. Its width and length are those in Footprint.
        m.Box(new Vector3(0f, 0.6f, 0f), new Vector3(1.8f, 0.6f, 3.2f), paint);
        // Begins at 0.85, slightly inside the body, so no gap shows between them.
        m.Box(new Vector3(0f, 1.15f, -0.25f), new Vector3(1.6f, 0.6f, 1.9f), Palette.Glass);
        // A little wider than the glass, so that the roof covers its upper edge.
        m.Box(new Vector3(0f, 1.48f, -0.25f), new Vector3(1.62f, 0.08f, 1.9f), paint);
        Wheels(m, 1.8f, 1.05f, 0.62f);
        // Half of the body length of 3.2, which puts the lamps on the end faces. Change both
        // together.
        Lights(m, 1.8f, 1.6f, 0.65f);
        return m;
    }

    static ModelMesh Sedan(Color paint)
    {
        var m = new ModelMesh();
        m.Box(new Vector3(0f, 0.6f, 0f), new Vector3(2f, 0.6f, 4.2f), paint);
        m.Box(new Vector3(0f, 1.15f, -0.1f), new Vector3(1.7f, 0.55f, 2.1f), Palette.Glass);
        m.Box(new Vector3(0f, 1.45f, -0.1f), new Vector3(1.72f, 0.08f, 2.1f), paint);
        // Lies on top of the body, which ends at 0.9, close to the tail.
        m.Box(new Vector3(0f, 0.95f, -1.9f), new Vector3(1.6f, 0.1f, 0.3f), Palette.Shade(paint, 0.7f));
        Wheels(m, 2f, 1.4f, 0.66f);
        Lights(m, 2f, 2.1f, 0.65f);
        return m;
    }

    static ModelMesh Pickup(Color paint)
    {
        var m = new ModelMesh();
        m.Box(new Vector3(0f, 0.75f, 0f), new Vector3(2.2f, 0.7f, 4.8f), paint);
        m.Box(new Vector3(0f, 1.45f, 0.75f), new Vector3(2f, 0.75f, 1.6f), Palette.Glass);
        m.Box(new Vector3(0f, 1.86f, 0.75f), new Vector3(2.02f, 0.1f, 1.6f), paint);
        // The open bed: side walls and a tailgate around a dark floor.
        m.Box(new Vector3(0f, 1.12f, -1.25f), new Vector3(1.9f, 0.05f, 2.2f), Palette.Shade(paint, 0.55f));
        // The walls rise from 1.1, the top of the body, to 1.5.
        m.Box(new Vector3(-1.02f, 1.3f, -1.25f), new Vector3(0.16f, 0.4f, 2.3f), paint);
        m.Box(new Vector3(1.02f, 1.3f, -1.25f), new Vector3(0.16f, 0.4f, 2.3f), paint);
        // Its outer face is at -2.4, flush with the back of the body.
        m.Box(new Vector3(0f, 1.3f, -2.32f), new Vector3(2.2f, 0.4f, 0.16f), paint);
        // Centred just beyond the body's front end at 2.4, so the bumper stands out.
        m.Box(new Vector3(0f, 0.55f, 2.45f), new Vector3(2.1f, 0.25f, 0.15f), Palette.Chrome);
        Wheels(m, 2.2f, 1.6f, 0.85f);
        Lights(m, 2.2f, 2.4f, 0.85f);
        return m;
    }

    static ModelMesh Van(Color paint)
    {
        var m = new ModelMesh();
        m.Box(new Vector3(0f, 1.4f, -0.2f), new Vector3(2.4f, 2.2f, 4.8f), paint);
        // The nose starts at 1.9 while the main body ends at 2.2; the overlap joins them without a
        // gap.
        m.Box(new Vector3(0f, 1.0f, 2.3f), new Vector3(2.3f, 1.2f, 0.8f), paint);
        m.Box(new Vector3(0f, 1.95f, 2.05f), new Vector3(2.2f, 0.8f, 0.3f), Palette.Glass, new Vector3(-25f, 0f, 0f));
        // Only 0.02 wider than the body on either side. The box runs right through the van, and
        // that small excess is what makes the side windows visible.
        m.Box(new Vector3(0f, 2.0f, -0.3f), new Vector3(2.44f, 0.55f, 3.6f), Palette.Glass);
        m.Box(new Vector3(0f, 2.55f, -0.2f), new Vector3(2.3f, 0.1f, 4.6f), Palette.Shade(paint, 1.2f));
        Wheels(m, 2.4f, 1.7f, 0.8f);
        Lights(m, 2.4f, 2.7f, 0.9f);
        return m;
    }

    static ModelMesh Bus(Color paint)
    {
        var m = new ModelMesh();
        m.Box(new Vector3(0f, 1.75f, 0f), new Vector3(2.7f, 2.7f, 8f), paint);
        m.Box(new Vector3(0f, 2.3f, 0.1f), new Vector3(2.74f, 0.9f, 7.4f), Palette.Glass);
        m.Box(new Vector3(0f, 2.2f, 3.99f), new Vector3(2.4f, 1.3f, 0.1f), Palette.Glass);
        // Wider and also longer than the body, so the stripe shows on the sides and on both ends.
        m.Box(new Vector3(0f, 1.1f, 0f), new Vector3(2.74f, 0.25f, 8.02f), Palette.White);
        // Sunk 0.05 into the roof at 3.1, so it does not float.
        m.Box(new Vector3(0f, 3.15f, -0.5f), new Vector3(1.6f, 0.2f, 2.2f), Palette.Concrete);
        Wheels(m, 2.7f, 2.9f, 1.0f);
        // A second rear axle. It lies 1.0 ahead of the one at -2.9, exactly one wheel diameter, so
        // the wheels do not overlap. The centre height must stay half the diameter to touch the
        // road.
        m.Wheel(new Vector3(-1.3f, 0.5f, -1.9f), 1.0f, 0.4f, Palette.Tyre);
        m.Wheel(new Vector3(1.3f, 0.5f, -1.9f), 1.0f, 0.4f, Palette.Tyre);
        Lights(m, 2.7f, 4f, 0.9f);
        return m;
    }

    static ModelMesh Truck(Color paint)
    {
        var m = new ModelMesh();
        // The frame has the full length of 9 from Footprint; cab and cargo box stand on it.
        m.Box(new Vector3(0f, 0.8f, 0f), new Vector3(2.6f, 0.4f, 9f), Palette.Shade(paint, 0.5f));
        m.Box(new Vector3(0f, 2.2f, 3.4f), new Vector3(3f, 2.6f, 2.2f), paint);
        m.Box(new Vector3(0f, 2.75f, 4.45f), new Vector3(2.7f, 1f, 0.15f), Palette.Glass);
        m.Box(new Vector3(0f, 3.6f, 3.3f), new Vector3(2.8f, 0.3f, 1.8f), Palette.Shade(paint, 1.25f));
        // Ends at 2.2, just behind the cab, which starts at 2.3.
        m.Box(new Vector3(0f, 2.4f, -1.1f), new Vector3(3f, 3f, 6.6f), Palette.White);
        // Wider than the cargo box but shorter, so the painted band shows on the sides and not on
        // the ends.
        m.Box(new Vector3(0f, 2.4f, -1.1f), new Vector3(3.04f, 0.5f, 6f), paint);
        m.Box(new Vector3(0f, 0.9f, 4.55f), new Vector3(2.8f, 0.5f, 0.2f), Palette.Chrome);
        Wheels(m, 3f, 3.3f, 1.2f);
        // The extra rear pair, set by hand because Wheels places only two axles. Its height of 0.6
        // is half the diameter.
        m.Wheel(new Vector3(-1.35f, 0.6f, -2.2f), 1.2f, 0.5f, Palette.Tyre);
        m.Wheel(new Vector3(1.35f, 0.6f, -2.2f), 1.2f, 0.5f, Palette.Tyre);
        Lights(m, 3f, 4.6f, 1.0f);
        return m;
    }

    /// <summary>Four wheels at ±<paramref name="axle"/> along the car, tucked under a body <paramref name="width"/> wide.</summary>
    static void Wheels(ModelMesh m, float width, float axle, float diameter)
    {
        // Wheel centres lie 0.12 inside the body's side: a width of 1.8 gives 0.78.
        var x = width / 2f - 0.12f;
        // Half the diameter, so the wheel's lowest point is at y = 0, on the road.
        var y = diameter / 2f;
        foreach (var z in new[] { -axle, axle })
        {
            m.Wheel(new Vector3(-x, y, z), diameter, 0.4f, Palette.Tyre);
            m.Wheel(new Vector3(x, y, z), diameter, 0.4f, Palette.Tyre);
        }
    }

    /// <summary>Head lights at the front (+<paramref name="halfLength"/>), tail lights at the back.</summary>
    static void Lights(ModelMesh m, float width, float halfLength, float height)
    {
        // For a width of 1.8 the centre is 0.55; with lamps 0.4 wide that leaves 0.15 to the
        // body's edge.
        var x = width / 2f - 0.35f;
        foreach (var side in new[] { -x, x })
        {
            // Centred on the given end, so half of the lamp's 0.08 depth stands out when that end
            // is the body's face.
            m.Box(new Vector3(side, height, halfLength), new Vector3(0.4f, 0.2f, 0.08f), Palette.HeadLight);
            m.Box(new Vector3(side, height, -halfLength), new Vector3(0.4f, 0.2f, 0.08f), Palette.TailLight);
        }
    }
}
