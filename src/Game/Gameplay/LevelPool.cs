/*
 * Both getters pass a fixed entry index to Take, which looks up that entry's template and asks the
 * inherited pool for an object under the parent.
 */
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>The level's pool of gems (entry 0) and keys (entry 1).</summary>
public sealed class LevelPool : ObjectPool
{
    public const int GEM_INDEX = 0;
    public const int KEY_INDEX = 1;

    public GameObject? GetGem(Transform parent) => Take(GEM_INDEX, parent);

    public GameObject? GetKey(Transform parent) => Take(KEY_INDEX, parent);

    protected override void Init()
    {
    }

    GameObject? Take(int index, Transform parent)
    {
        // A null entry or an entry without a template gives null, so callers must check the
        // result.
        var template = GetPooledTemplate(index)?.template;
        return template == null ? null : GetObject(template, parent);
    }
}
