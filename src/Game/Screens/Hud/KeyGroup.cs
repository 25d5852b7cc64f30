using CrowdCruiser.Core;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace CrowdCruiser.Screens;

/// <summary>The key counter: three keys, lit for each key the player holds.</summary>
public sealed class KeyGroup : UiElement
{
    public const int KEY_COUNT = 3;
    public const string KEY_PREFIX = "Key";
    public const string ACTIVE = "Active";
    public const string INACTIVE = "Inactive";

    /// <summary>The keys the player holds; nothing in this game collects any yet.</summary>
    public int keyCount;

    readonly GameObject?[] keys = new GameObject?[KEY_COUNT];
    bool subscribed;

    public static string KeyName(int index) => KEY_PREFIX + (index + 1);

    public void Init()
    {
        for (var i = 0; i < KEY_COUNT; i++)
        {
            keys[i] = Transform.Find(KeyName(i))?.GameObject;
            if (keys[i] == null)
            {
                Log.Error($"Key counter \"{Name}\" has no \"{KeyName(i)}\"", this);
            }
        }
        if (!subscribed && EventManager.instance is { IsDestroyed: false } events)
        {
            subscribed = true;
            events.AddListener<InitEvent>(this, Refresh);
        }
        // The manager calls this from its own Init handler, which the new listener may miss.
        Refresh();
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public bool IsShowing() => GameObject.ActiveSelf;

    void Refresh()
    {
        for (var i = 0; i < KEY_COUNT; i++)
        {
            if (keys[i] is not { } key)
            {
                continue;
            }
            var held = i < keyCount;
            key.Transform.Find(ACTIVE)?.GameObject.SetActive(held);
            key.Transform.Find(INACTIVE)?.GameObject.SetActive(!held);
        }
    }
}
