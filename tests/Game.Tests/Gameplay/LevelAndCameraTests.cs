/*
 * Checks how levels are loaded and replaced, how the camera follows the car of the current level,
 * and how scenery places itself. The constructor builds the gameplay scene on top of
 * GameplayFixture and takes its main camera. Level tests register a template under a resource
 * path, raise LoadLevel through Load or directly, and then look at GameplayLinks.Level and the
 * camera's parent. The later tests need no loaded level: they raise occlusion events, or add a
 * placement component to an object and run one frame.
 */
using System.Numerics;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Gameplay;

public sealed class LevelAndCameraTests : IDisposable
{
    /// <summary>
    /// This initialiser runs before the constructor body, so the world is reset and the scene
    /// created before GameplayScene.Build adds to it.
    /// </summary>
    readonly GameplayFixture game = new();
    readonly Camera camera;

    public LevelAndCameraTests()
    {
        GameplayScene.Build();
        camera = Camera.Main!;
        game.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>Registers a level template with a road and a car under the path.</summary>
    static GameObject RegisterTemplate(string path)
    {
        // The path doubles as the template's name, and the loaded level keeps it, which lets tests
        // recognise a level by comparing its Name with a path.
        var template = GameObject.CreateTemplate(path);
        var road = GameplayFixture.Road(template.Transform, 100f);
        GameplayFixture.BuildCar(template.Transform, road, [0]);
        Resources.Register(path, template);
        return template;
    }

    /// <summary>
    /// A frame runs after the event, so work left for the next frame is done before a test looks at
    /// the result.
    /// </summary>
    void Load(LevelManager.LevelType type, int number)
    {
        game.Events.Call(new LoadLevel(type, number));
        game.Step();
    }

    [Theory]
    [InlineData(LevelManager.LevelType.COMMON, true, "Levels/Level3")]
    [InlineData(LevelManager.LevelType.BONUS, true, "Levels/Bonus3")]
    [InlineData(LevelManager.LevelType.BONUS, false, "Levels/Level3")]
    [InlineData(LevelManager.LevelType.CHALLENGE, true, "Levels/Challenge3")]
    [InlineData(LevelManager.LevelType.CHALLENGE, false, "Levels/Level3")]
    public void TypedLevelsUseTheirOwnTemplateWhenOneExists(LevelManager.LevelType type, bool typedExists, string expected)
    {
        // The common template is there in each row, as the fallback for a bonus or challenge level
        // that has none of its own.
        RegisterTemplate("Levels/Level3");
        if (typedExists)
        {
            RegisterTemplate("Levels/Bonus3");
            RegisterTemplate("Levels/Challenge3");
        }

        // The path is checked on its own first and then through a real load, so a failure shows
        // whether the choice or the loading went wrong.
        Assert.Equal(expected, LevelGenerator.TemplatePathFor(type, 3));
        Load(type, 3);
        Assert.Equal(expected, GameplayLinks.Level!.Name);
    }

    [Fact]
    public void LoadingBuildsTheLevelAtTheOriginAndRidesTheCameraOnItsCar()
    {
        RegisterTemplate("Levels/Level7");

        Load(LevelManager.LevelType.COMMON, 7);

        var level = GameplayLinks.Level!;
        Assert.Equal(Vector3.Zero, level.Transform.Position);
        var car = level.Transform.Find("Car")!;
        Assert.Same(car, camera.GetComponent<CameraMovement>()!.target);
        // The camera is parented to the car's camera holder, not to the car itself, and its offset
        // is local to that holder.
        Assert.Same(car.GameObject.GetComponent<CarMovement>()!.cameraVectorHolder, camera.Transform.Parent);
        Assert.Equal(GameplayScene.CAMERA_OFFSET, camera.Transform.LocalPosition);
    }

    [Fact]
    public void LoadingTheSameNumberAgainReplacesTheLevel()
    {
        RegisterTemplate("Levels/Level2");
        Load(LevelManager.LevelType.COMMON, 2);
        // The old level is kept in a variable because the link points to the new one after the
        // second load.
        var first = GameplayLinks.Level!;

        Load(LevelManager.LevelType.COMMON, 2);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, GameplayLinks.Level);
        Assert.False(GameplayLinks.Level!.IsDestroyed);
    }

    [Fact]
    public void AMissingTemplateIsLoggedAndLeavesNoLevel()
    {
        RegisterTemplate("Levels/Level1");
        Load(LevelManager.LevelType.COMMON, 1);
        var old = GameplayLinks.Level!;

        Load(LevelManager.LevelType.COMMON, 99);

        Assert.True(old.IsDestroyed);
        Assert.Null(GameplayLinks.Level);
        // The camera was riding on the old level's car, so it has to leave that car before the
        // level is destroyed or it would be destroyed with it.
        Assert.False(camera.GameObject.IsDestroyed);
        Assert.Contains(Log.History, entry => entry.Message.Contains("\"Levels/Level99\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ReloadingMovesTheCameraToTheNewCarKeepingItsLocalOffset()
    {
        RegisterTemplate("Levels/Level1");
        Load(LevelManager.LevelType.COMMON, 1);
        var oldAnchor = camera.Transform.Parent!;
        // Moving the old anchor away tells the two kinds of reparenting apart: had the camera kept
        // its world position, its local offset from the new anchor would be wrong.
        oldAnchor.Position = new Vector3(4f, 0f, 35f);
        var angles = camera.Transform.LocalEulerAngles;

        game.Events.Call(new LoadLevel(LevelManager.LevelType.COMMON, 1));

        // No frame has run since the event, so the camera must have changed cars within the call
        // itself.
        Assert.NotSame(oldAnchor, camera.Transform.Parent);
        Assert.Equal(GameplayScene.CAMERA_OFFSET, camera.Transform.LocalPosition);
        Assert.Equal(angles, camera.Transform.LocalEulerAngles);
    }

    [Fact]
    public void AfterTheEndLineDetachedTheCameraTheNextLevelAndInitPutItBackOnTheCar()
    {
        RegisterTemplate("Levels/Level1");
        Load(LevelManager.LevelType.COMMON, 1);
        // The camera is cut loose with its world pose kept and then moved and turned, so both
        // offset and angles have to be restored, not just the parent.
        camera.Transform.SetParent(null, true);
        camera.Transform.Position = new Vector3(40f, 3f, 90f);
        camera.Transform.LocalEulerAngles = new Vector3(5f, 60f, 0f);

        game.Events.Call(new LoadLevel(LevelManager.LevelType.COMMON, 1));
        game.Events.Call<Init>();
        game.Step();

        var anchor = GameplayLinks.Level!.Transform.Find("Car")!.GameObject.GetComponent<CarMovement>()!.cameraVectorHolder;
        Assert.Same(anchor, camera.Transform.Parent);
        Assert.Equal(GameplayScene.CAMERA_OFFSET, camera.Transform.LocalPosition);
        Assert.Equal(GameplayScene.CAMERA_ANGLES.X, camera.Transform.LocalEulerAngles.X, 3);
        // Signed brings the angle into (-180, 180], so a yaw stored as just under 360 still
        // compares as about 0.
        Assert.Equal(0f, GameplayFixture.Signed(camera.Transform.LocalEulerAngles.Y), 3);
    }

    [Fact]
    public void ACoveredWorldIsHardlyDrawnAndTheFarClipComesBackWhenUncovered()
    {
        game.Events.Call<WorldOccluded>();
        // The far clip is what changes while the world is covered, and uncovering has to bring
        // back the scene's own value.
        Assert.Equal(CameraController.OCCLUDED_FAR_CLIP, camera.FarClip);

        game.Events.Call<WorldNoLongerOccluded>();
        Assert.Equal(GameplayScene.CAMERA_FAR_CLIP, camera.FarClip);
    }

    [Fact]
    public void ABuildingWithTheDefaultOffsetAtThreeEndsAtMinusTwelve()
    {
        var building = new GameObject("Building");
        building.Transform.Position = new Vector3(3f, 1f, 20f);
        building.Transform.EulerAngles = new Vector3(0f, 90f, 15f);
        building.AddComponent<BuildingsSetting>();

        game.Step();

        // Only x moves, from 3 to -12, which is 15 to the left. The roll of 15 degrees is cleared
        // while the yaw of 90 stays.
        Assert.Equal(new Vector3(-12f, 1f, 20f), building.Transform.Position);
        Assert.Equal(0f, GameplayFixture.Signed(building.Transform.EulerAngles.Z), 3);
        Assert.Equal(90f, building.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// The road is 100 long, so a distance of 30 gives z = 30 from the start and 100 - 30 = 70 from
    /// the end. The sign of xOffset carries straight over to x in both rows.
    /// </summary>
    [Theory]
    [InlineData(false, 30f, 2f, 30f)]
    [InlineData(true, 30f, -2f, 70f)]
    public void AnObjectPlacedAlongThePathSitsAtItsDistanceOffsetAndHeight(bool fromEnd, float distance, float xOffset, float expectedZ)
    {
        var level = GameplayFixture.Level();
        var road = GameplayFixture.Road(level.Transform, 100f);
        var guide = GameObject.CreateTemplate("Guide");
        // The guide's child sits one unit to the side at x = -1, yet a positive xOffset must still
        // end at positive x.
        new GameObject("Side", guide.Transform).Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var placed = new GameObject("Placed", level.Transform);
        var placement = placed.AddComponent<SetPositionAlongPath>();
        placement.path = road;
        placement.VectorHolder = guide;
        placement.distanceFromEnd = fromEnd;
        placement.distance = distance;
        placement.xOffset = xOffset;
        placement.yOffset = 0.5f;

        game.Step();

        var position = placed.Transform.Position;
        Assert.Equal(xOffset, position.X, 3);
        Assert.Equal(0.5f, position.Y, 3);
        Assert.Equal(expectedZ, position.Z, 2);
        // The guide was made as a template outside the level, so finding one under the level shows
        // that the component put a copy there.
        Assert.NotNull(level.Transform.Find("Guide"));
    }
}
