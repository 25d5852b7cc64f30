using System.Globalization;
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay.Levels;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Progression;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Replaces the level on every <see cref="LoadLevel"/>: the old level object goes, the new one is
/// built from its template and the camera is attached to its car. Bonus and challenge levels use
/// their own templates when they exist, else the common level of the same number. A level whose
/// file is refused gives way to the next common level that builds.
/// </summary>
public sealed class LevelGenerator : Component
{
    public const string LEVEL_PATH = "Levels/Level{0}";
    public const string BONUS_PATH = "Levels/Bonus{0}";
    public const string CHALLENGE_PATH = "Levels/Challenge{0}";
    public const string CAR_CHILD = "Car";

    /// <summary>Where a new level is instantiated before its root is moved to the origin.</summary>
    public static readonly Vector3 SPAWN_POSITION = new(0f, 0f, -20f);

    public static LevelGenerator? instance;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start() => EventManager.instance?.AddListener<LoadLevel>(this, OnLoadLevel);

    /// <summary>The resource path of the level's template: the typed one when it exists, else the common one.</summary>
    public static string TemplatePathFor(LevelManager.LevelType levelType, int levelNumber)
    {
        var common = Format(LEVEL_PATH, levelNumber);
        var typed = levelType switch
        {
            LevelManager.LevelType.BONUS => Format(BONUS_PATH, levelNumber),
            LevelManager.LevelType.CHALLENGE => Format(CHALLENGE_PATH, levelNumber),
            _ => common,
        };
        return typed != common && Resources.Exists(typed) ? typed : common;
    }

    void OnLoadLevel(LoadLevel data)
    {
        DestroyOldLevel();
        var path = TemplatePathFor(data.levelType, data.levelNumber);
        var template = Resources.Load<GameObject>(path);
        if (template == null && LevelLibrary.IsRefused(path))
        {
            // Retrying the refused file on every restart would leave the player on an empty road for good.
            var substitute = LevelLibrary.NextBuildable(path);
            if (substitute == null)
            {
                Log.Error($"Level template \"{path}\" is refused and no other authored level can be built: the game stops.", this);
                Application.Quit();
                return;
            }
            Log.Warning($"Level template \"{path}\" is refused: \"{substitute}\" is played in its place.", this);
            path = substitute;
            template = Resources.Load<GameObject>(path);
        }
        if (template == null)
        {
            Log.Error($"Level template \"{path}\" is missing: no level was built.", this);
            return;
        }
        var level = GameObject.Instantiate(template, SPAWN_POSITION, Quaternion.Identity);
        GameplayLinks.Level = level;
        Tweens.MakeAhead();
        Routine.MakeAhead();
        CarEvolution.MakeBodiesAhead();
        CarSkid.MakeBodiesAhead();
        foreach (var evolution in level.GetComponentsInChildren<CarEvolution>(true))
        {
            evolution.WakeModels();
        }
        var car = level.Transform.Find(CAR_CHILD);
        if (car == null)
        {
            Log.Error($"Level template \"{path}\" has no child \"{CAR_CHILD}\".", this);
        }
        var follower = Camera.Main?.GetComponent<CameraMovement>();
        if (follower != null)
        {
            follower.target = car;
        }
        level.Transform.Position = Vector3.Zero;
        follower?.AtStart();
    }

    static void DestroyOldLevel()
    {
        var old = GameplayLinks.Level;
        GameplayLinks.Level = null;
        // The camera rides on the old car; it must outlive the old level even if no new one is built.
        // Its local offset is kept for the new car's anchor.
        var camera = Camera.Main?.Transform;
        if (old != null && camera != null && camera.IsChildOf(old.Transform))
        {
            camera.SetParent(null, false);
        }
        try
        {
            ZSceneObject.DestroySafe(old);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static string Format(string pattern, int number) => string.Format(CultureInfo.InvariantCulture, pattern, number);
}
