namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// One level template as authored in content/Levels (JSON, camelCase). Everything on the road is
/// placed in road coordinates: <c>at</c> is the distance along the road's centre path and <c>x</c>
/// the sideways offset from the centre line (positive to the right of the direction of travel).
/// </summary>
public sealed record LevelFile
{
    public RoadEntry? Road { get; init; }
    public CarEntry? Car { get; init; }
    public float EndLine { get; init; }
    public PersonEntry[] People { get; init; } = [];
    public GroupEntry[] Groups { get; init; } = [];
    public ObstacleEntry[] Obstacles { get; init; } = [];
    public GateEntry[] Gates { get; init; } = [];
    public OtherCarEntry[] OtherCars { get; init; } = [];
    public BusStopEntry[] BusStops { get; init; } = [];
    public BuildingEntry[] Buildings { get; init; } = [];
    public TreeEntry[] Trees { get; init; } = [];
    public FenceEntry[] Fences { get; init; } = [];
    public WaterEntry[] Water { get; init; } = [];
    public PickupEntry[] Gems { get; init; } = [];
    public PickupEntry[] Keys { get; init; } = [];
}

/// <summary>The road: a smooth path through the control points (x, y, z), and its full width.</summary>
public sealed record RoadEntry
{
    public float[][] Points { get; init; } = [];
    public float Width { get; init; } = 13f;
}

/// <summary>The player's car on this level: speeds, the people thresholds and one model per car level.</summary>
public sealed record CarEntry
{
    public float Speed { get; init; } = 12f;

    /// <summary>Sideways units per pixel of slide (tuned for a mouse in a 540-pixel-wide window).</summary>
    public float XSpeed { get; init; } = 0.035f;

    public float FirstDistance { get; init; } = 4f;
    public int StartPeople { get; init; }
    public int[] PeopleNums { get; init; } = [];
    public string[] Models { get; init; } = [];
    public string Paint { get; init; } = "#FFC21A";
}

public sealed record PersonEntry
{
    public float At { get; init; }
    public float X { get; init; }
}

/// <summary>A block of people: <c>count</c> figures in rows of <c>columns</c>, <c>spacing</c> apart.</summary>
public sealed record GroupEntry
{
    public float At { get; init; }
    public float X { get; init; }
    public int Count { get; init; } = 6;
    public int Columns { get; init; } = 3;
    public float Spacing { get; init; } = 1f;
}

/// <summary>A breakable obstacle: "crates", "barrels" or "cones".</summary>
public sealed record ObstacleEntry
{
    public float At { get; init; }
    public float X { get; init; }
    public string Kind { get; init; } = "crates";
}

/// <summary>A barrier across part of the road, from offset <c>from</c> to offset <c>to</c>.</summary>
public sealed record GateEntry
{
    public float At { get; init; }
    public float From { get; init; }
    public float To { get; init; }
}

/// <summary>
/// A car of the traffic on its own path, given as road coordinates [at, x] pairs. It parks at
/// <c>start</c> along its own path until the player's car comes within <c>wake</c> behind it.
/// </summary>
public sealed record OtherCarEntry
{
    public float[][] Path { get; init; } = [];
    public float Start { get; init; }
    public float Speed { get; init; } = 6f;
    public float Wake { get; init; } = 30f;
    public int People { get; init; }
    public string Paint { get; init; } = "#3C7BFF";
}

/// <summary>A bus stop at the roadside (<c>side</c> −1 left, 1 right) with its waiting people.</summary>
public sealed record BusStopEntry
{
    public float At { get; init; }
    public int Side { get; init; } = 1;
    public int People { get; init; } = 6;
}

/// <summary>A roadside building: "house", "shop" or "tower", <c>height</c> tall, <c>x</c> from the centre line.</summary>
public sealed record BuildingEntry
{
    public float At { get; init; }
    public float X { get; init; }
    public string Kind { get; init; } = "house";
    public float Height { get; init; } = 6f;
    public string Color { get; init; } = "#F2C48D";
}

public sealed record TreeEntry
{
    public float At { get; init; }
    public float X { get; init; }
    public float Size { get; init; } = 1f;
}

/// <summary>A straight fence from [at, x] to [at, x]; the pieces that land on the road remove themselves.</summary>
public sealed record FenceEntry
{
    public float[] From { get; init; } = [];
    public float[] To { get; init; } = [];
}

/// <summary>A pond beside the road.</summary>
public sealed record WaterEntry
{
    public float At { get; init; }
    public float X { get; init; }
    public float Width { get; init; } = 10f;
    public float Length { get; init; } = 20f;
}

/// <summary>A gem or a key, placed on the road path when the level starts.</summary>
public sealed record PickupEntry
{
    public float At { get; init; }
    public float X { get; init; }
}
