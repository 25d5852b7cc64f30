using System.Numerics;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// A gem along the road (a pooled object). It turns slowly; on a bonus level the player's car
/// collects it once: the model goes and the collect effect plays.
/// </summary>
public sealed class GemController : ReusableObject
{
    public const float ROTATE_SPEED = 90f;
    public const string MODEL_CHILD = "Model";
    public const string COLLECT_EFFECT_CHILD = "CollectEffect";

    Transform? model;
    Transform? collectEffect;
    bool destroyed;

    public bool IsCollected => destroyed;

    protected override void Awake()
    {
        Transform.LocalEulerAngles = Vector3.Zero;
        model = Transform.Find(MODEL_CHILD);
        model?.GameObject.SetActive(true);
        collectEffect = Transform.Find(COLLECT_EFFECT_CHILD);
        collectEffect?.GameObject.SetActive(false);
    }

    protected override void OnEnable() => destroyed = false;

    protected override void Update()
    {
        if (model != null && !destroyed)
        {
            model.LocalEulerAngles += new Vector3(0f, ROTATE_SPEED * Time.DeltaTime, 0f);
        }
    }

    /// <summary>Collects the gem; false when it was collected already.</summary>
    public bool Collect()
    {
        if (destroyed)
        {
            return false;
        }
        destroyed = true;
        model?.GameObject.SetActive(false);
        if (collectEffect != null)
        {
            collectEffect.GameObject.SetActive(true);
            collectEffect.GameObject.GetComponent<ParticleSystem>()?.Play();
        }
        return true;
    }
}
