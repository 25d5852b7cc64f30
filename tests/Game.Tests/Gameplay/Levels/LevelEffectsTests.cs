/*
 * Checks the outlines, ponds and debris of the levels that LevelLibrary registers as resources.
 * The constructor resets the world and registers the levels, and Template then fetches one by
 * name. The first two tests inspect the template without running it, while the last makes a live
 * copy in a scene and steps it to see the outline materials and the moving water.
 */
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace Game.Tests.Gameplay.Levels;

/// <summary>The level's outlines, ponds and debris as the builder puts them in place, and as they run.</summary>
public sealed class LevelEffectsTests : IDisposable
{
    public LevelEffectsTests()
    {
        World.Reset();
        Log.ClearHistory();
        LevelLibrary.Register();
    }

    public void Dispose() => World.Reset();

    [Fact]
    public void ThePlayersCarModelsAndThePeopleAreOutlinedButNotOtherCars()
    {
        var template = Template("Level7");
        var evolution = template.Transform.Find(LevelGenerator.CAR_CHILD)!.GameObject.GetComponentInChildren<CarEvolution>(true)!;

        Assert.All(evolution.vehicles, vehicle => Assert.NotNull(vehicle.GetComponent<OutlinedObject>()));
        // PeopleMovement alone does not decide who is checked: only those whose object also has
        // the people tag count.
        var people = template.GetComponentsInChildren<PeopleMovement>(true).Where(p => p.GameObject.Tag == CarCollisions.PEOPLE_TAG).ToList();
        // Assert.All passes on an empty list, so this makes sure there is something to check.
        Assert.NotEmpty(people);
        Assert.All(people, person => Assert.NotNull(person.GetComponent<OutlinedObject>()));
        var traffic = template.Transform.Find("Traffic")!.GameObject;
        Assert.Empty(traffic.GetComponentsInChildren<OutlinedObject>(true));
    }

    [Fact]
    public void EveryPondRipplesAndSplashesOnlyDebris()
    {
        var template = Template("Level1");
        var ponds = template.Transform.Find("Water")!;

        // The count guards the loop below, which would check nothing if the level had no ponds.
        Assert.Equal(2, ponds.ChildCount);
        for (var i = 0; i < ponds.ChildCount; i++)
        {
            var surface = ponds.GetChild(i).Find(PondBuilder.SURFACE_NAME)!.GameObject;
            Assert.Equal(GameplayLayers.WATER, surface.Layer);
            Assert.True(surface.GetComponent<RippleDeformer>()!.AnimatePhaze);
            Assert.NotNull(surface.GetComponent<Water>()!.splashEffect);
            Assert.True(surface.GetComponent<BoxCollider>()!.IsTrigger);
        }
        var pieces = template.GetComponentsInChildren<ObstacleCollisions>(true).SelectMany(o => o.Brokens).ToList();
        Assert.NotEmpty(pieces);
        // Broken pieces are on the debris layer and have trigger colliders, while the pond surface
        // is a trigger on the water layer.
        Assert.All(pieces, piece => Assert.Equal(GameplayLayers.DEBRIS, piece.Layer));
        Assert.All(pieces, piece => Assert.True(piece.GetComponent<Collider>()!.IsTrigger));
    }

    [Fact]
    public void ALiveLevelDrawsOneOutlineOnTheCarAndRipplesItsOwnWater()
    {
        World.CreateLoadedScene("GameScene");
        var level = GameObject.Instantiate(Template("Level1"));
        // Two physics steps run before the materials and mesh are read, so the components have had
        // time to act on the live copy.
        World.Step(Time.FIXED_DELTA_TIME);
        World.Step(Time.FIXED_DELTA_TIME);

        var car = level.Transform.Find(LevelGenerator.CAR_CHILD)!.GameObject.GetComponentInChildren<CarEvolution>()!.vehicles[0];
        var passes = car.GetComponent<MeshRenderer>()!.MaterialList;
        // The whole list is compared, in order: the model's own material, then one mask and one
        // fill. A second outline would add entries and fail.
        Assert.Equal(["VertexColored", OutlinedObject.MASK_INSTANCE_NAME, OutlinedObject.FILL_INSTANCE_NAME], passes.Select(p => p.Name));
        var surface = level.Transform.Find("Water")!.GetChild(0).Find(PondBuilder.SURFACE_NAME)!.GameObject;
        var ripple = surface.GetComponent<RippleDeformer>()!;
        Assert.Same(ripple.DeformedMesh, surface.GetComponent<MeshFilter>()!.SharedMesh);
        // One vertex more than half the ripple height away from zero is enough to show that the
        // surface is no longer flat.
        Assert.Contains(ripple.DeformedMesh!.Vertices, v => MathF.Abs(v.Y) > PondBuilder.RIPPLE_HEIGHT / 2f);
    }

    static GameObject Template(string name) => Resources.Load<GameObject>(LevelLibrary.PREFIX + name)!;
}
