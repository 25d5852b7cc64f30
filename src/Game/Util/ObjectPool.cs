using System.Numerics;
using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Util;

/// <summary>An authored warm-up entry of a pool: the template and how many copies to make at set-up.</summary>
public sealed class PooledTemplate
{
    public GameObject? template;

    /// <summary>Copies created when the pool is set up; 0 for none.</summary>
    public int poolSize;
}

/// <summary>
/// Keeps inactive copies of templates so the game can take and return them instead of creating
/// and destroying them. Copies are handed out oldest-idle first, by template or by id; returns
/// happen at once or after a delay in game or real time. The pool grows without limit and never
/// destroys anything. A concrete pool supplies <see cref="Init"/> and its own getters.
/// </summary>
public abstract class ObjectPool : Component
{
    public PooledTemplate[] pooledTemplates = [];

    readonly Dictionary<GameObject, List<GameObject>> poolByObject = new();
    readonly Dictionary<string, List<GameObject>> poolById = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> idToTemplate = new(StringComparer.Ordinal);
    readonly List<DelayedRecycle> delayedRecycles = new();

    struct DelayedRecycle
    {
        public GameObject target;
        public float timer;
        public bool realtime;
    }

    /// <summary>The set-up hook of the concrete pool, run before the warm-up.</summary>
    protected abstract void Init();

    /// <summary>Sets up the pool: the concrete hook, then every warm-up entry.</summary>
    public void InitPool()
    {
        Init();
        foreach (var entry in pooledTemplates)
        {
            if (entry.poolSize != 0 && entry.template != null)
            {
                InitPoolForTemplate(entry.template, entry.poolSize);
            }
        }
    }

    /// <summary>
    /// Registers the template (and its id) and creates <paramref name="count"/> idle copies; a count
    /// of 0 or below creates none and is reported.
    /// </summary>
    public void InitPoolForTemplate(GameObject template, int count)
    {
        var list = ListFor(template);
        RegisterId(template, list);
        if (count <= 0)
        {
            Log.Warning($"Pool \"{Name}\" warms no copies of \"{template.Name}\": the count {count} is not positive.", this);
            return;
        }
        var created = new List<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            var copy = GetFromPool(template);
            if (copy != null)
            {
                created.Add(copy);
            }
        }
        foreach (var copy in created)
        {
            Recycle(copy);
        }
    }

    /// <summary>An idle copy of the template (or a new one), placed under the parent by its local placement.</summary>
    public GameObject? GetObject(GameObject template, Transform? parent) => Place(GetFromPool(template), parent);

    /// <summary>The same by the id of a registered template; nothing for an unknown id.</summary>
    public GameObject? GetObject(string id, Transform? parent) => Place(GetFromPool(id), parent);

    /// <summary>The warm-up entry at the index, or null out of range.</summary>
    public PooledTemplate? GetPooledTemplate(int index) =>
        index >= 0 && index < pooledTemplates.Length ? pooledTemplates[index] : null;

    /// <summary>Takes the object back at once: under the pool, inactive, idle last in its template's list.</summary>
    public void Recycle(GameObject usedObject)
    {
        var reusable = usedObject.GetComponent<ReusableObject>();
        if (reusable == null)
        {
            Log.Error($"Object \"{usedObject.Name}\" doesn't have a ReusableObject component and cannot be recycled.", usedObject);
            return;
        }
        usedObject.Transform.SetParent(Transform, false);
        usedObject.Transform.LocalRotation = Quaternion.Identity;
        reusable.OnRecycle();
        usedObject.SetActive(false);
        var template = reusable.GetTemplate();
        if (template == null)
        {
            return;
        }
        var list = ListFor(template);
        list.Add(usedObject);
        RegisterId(template, list);
    }

    /// <summary>Takes the object back after <paramref name="delay"/> seconds of real time, or of game time (which pauses).</summary>
    public void Recycle(GameObject target, float delay, bool realtime) =>
        delayedRecycles.Add(new DelayedRecycle { target = target, timer = delay, realtime = realtime });

    /// <summary>Sets the pool up in the loading queue, under the concrete pool's type name.</summary>
    protected override void Start() => ResourceManager.AddSetUpStep(InitPool, ResourceManager.StepName(GetType()));

    protected override void Update()
    {
        var kept = 0;
        for (var i = 0; i < delayedRecycles.Count; i++)
        {
            var entry = delayedRecycles[i];
            entry.timer -= entry.realtime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
            if (entry.timer <= 0f)
            {
                Recycle(entry.target);
                continue;
            }
            delayedRecycles[kept++] = entry;
        }
        delayedRecycles.RemoveRange(kept, delayedRecycles.Count - kept);
    }

    GameObject? GetFromPool(GameObject template) =>
        poolByObject.TryGetValue(template, out var list) && list.Count > 0 ? TakeFirst(list) : CreateObject(template);

    GameObject? GetFromPool(string id)
    {
        if (poolById.TryGetValue(id, out var list) && list.Count > 0)
        {
            return TakeFirst(list);
        }
        if (idToTemplate.TryGetValue(id, out var template))
        {
            return CreateObject(template);
        }
        Log.Warning($"No pooled template has the id \"{id}\".", this);
        return null;
    }

    static GameObject TakeFirst(List<GameObject> list)
    {
        var pooled = list[0];
        list.RemoveAt(0);
        pooled.SetActive(true);
        pooled.GetComponent<ReusableObject>()!.OnStart();
        return pooled;
    }

    /// <summary>A new copy at the world origin, active, told its template.</summary>
    GameObject? CreateObject(GameObject template)
    {
        if (template.GetComponent<ReusableObject>() == null)
        {
            Log.Error($"Object \"{template.Name}\" doesn't have a ReusableObject component.", template);
            return null;
        }
        var copy = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(true);
        var reusable = copy.GetComponent<ReusableObject>()!;
        reusable.SetTemplate(template);
        reusable.OnStart();
        return copy;
    }

    static GameObject? Place(GameObject? pooled, Transform? parent)
    {
        pooled?.Transform.SetParent(parent, false);
        return pooled;
    }

    List<GameObject> ListFor(GameObject template)
    {
        if (!poolByObject.TryGetValue(template, out var list))
        {
            list = new List<GameObject>();
            poolByObject[template] = list;
        }
        return list;
    }

    void RegisterId(GameObject template, List<GameObject> list)
    {
        var id = template.GetComponent<ReusableObject>()?.id;
        if (!string.IsNullOrEmpty(id) && !poolById.ContainsKey(id))
        {
            poolById[id] = list;
            idToTemplate[id] = template;
        }
    }
}
