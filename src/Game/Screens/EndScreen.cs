using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Progression;
using Engine;

namespace CrowdCruiser.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>What the screens at the end of a level share: finding their parts, the banner's pop, paying gems, and going on.</summary>
public static class EndScreen
{
    public const float BANNER_POP_DURATION = 0.25f;

    /// <summary>The child at the path under the screen; a missing one is logged with the screen's name.</summary>
    public static GameObject? Find(Component screen, string path)
    {
        var found = screen.Transform.Find(path);
        if (found == null)
        {
            Log.Error($"UI object \"{path}\" not found under \"{screen.Name}\"", screen);
        }
        return found?.GameObject;
    }

    public static T? Find<T>(Component screen, string path) where T : Component => Find(screen, path)?.GetComponent<T>();

    /// <summary>Writes the text of the label at the path under the screen (a missing one is logged by <see cref="Find"/>).</summary>
    public static void SetLabel(Component screen, string path, string text)
    {
        if (Find<Label>(screen, path) is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>The part's canvas group, added when it has none.</summary>
    public static CanvasGroup Group(GameObject part) => part.GetComponent<CanvasGroup>() ?? part.AddComponent<CanvasGroup>();

    /// <summary>The player's common level number; 1 without a level manager.</summary>
    public static int CommonLevelNumber() => LevelManager.instance is { IsDestroyed: false } levels ? levels.GetCommonLevelNumber() : 1;

    public static void SetActive(GameObject? part, bool active)
    {
        if (part != null)
        {
            Ui.SetActive(part, active);
        }
    }

    /// <summary>The banner grows from nothing, upright, on real time.</summary>
    public static void PopBanner(GameObject? banner, float duration = BANNER_POP_DURATION)
    {
        if (banner == null)
        {
            return;
        }
        var transform = banner.Transform;
        Tweens.Kill(transform);
        transform.LocalScale = new Vector3(0f, 0f, 1f);
        transform.LocalRotation = Quaternion.Identity;
        transform.TweenScale(1f, duration).SetEase(Ease.InQuad).SetUpdate(true);
    }

    /// <summary>Puts the gems in the wallet.</summary>
    public static void PayGems(int gems)
    {
        if (EventManager.instance is { IsDestroyed: false } events)
        {
            events.Call(new AddGems(gems));
            return;
        }
        Log.Error($"No event bus: {gems} gems are not paid.");
    }

    /// <summary>Gem particles spring from the part that paid them and fly to the gem counter.</summary>
    public static void SendGemParticles(GameObject? from, int particles)
    {
        if (from != null && particles > 0)
        {
            EventManager.instance?.Call(new AddGemParticlesWorld(from.Transform.Position, particles));
        }
    }

    /// <summary>The scene restarts behind the overlay: the next level after a win, the same one after a fail.</summary>
    public static void RestartGameScene()
    {
        if (SceneTransitionManager.instance is { IsDestroyed: false } transitions)
        {
            transitions.RestartGameScene();
            return;
        }
        Log.Error("No scene transition manager: the game scene cannot restart.");
    }
}
