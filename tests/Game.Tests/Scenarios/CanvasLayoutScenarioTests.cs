using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using Engine;

namespace Game.Tests.Scenarios;

/// <summary>
/// The game's canvas laid out frame by frame through two menus opened and closed, then while the
/// driver plays a level through its end screens into the next: screens shown and hidden, the HUD
/// animating. The layout walks only what is shown, yet every rectangle, shown or hidden, sits
/// where its anchors put it in its parent.
/// </summary>
public sealed class CanvasLayoutScenarioTests : IDisposable
{
    readonly HeadlessHost host = new();

    public CanvasLayoutScenarioTests()
    {
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryRectangleOfTheGameCanvasSitsAtItsPivotThroughMenusALevelAndItsEndScreens()
    {
        var checkedFrames = 0;
        bool Checked(Func<bool> condition)
        {
            AssertInStep();
            checkedFrames++;
            return condition();
        }
        Assert.True(host.RunUntil(() => Checked(() => State == GameManager.State.READY_TO_PLAY), 900));
        var ui = UiManager.instance!;
        foreach (var (show, hide) in new (Action, Action)[] { (ui.ShowSettingsMenu, ui.HideSettingsMenu), (ui.ShowChallengesMenu, ui.HideChallengesMenu) })
        {
            show();
            host.RunUntil(() => Checked(() => false), host.FramesFor(1f));
            hide();
            host.RunUntil(() => Checked(() => false), host.FramesFor(1f));
        }

        AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, 1).timeout = float.MaxValue;
        var reachedNext = host.RunUntil(() => Checked(() => LevelManager.instance!.GetCommonLevelNumber() == 2 && State == GameManager.State.READY_TO_PLAY), host.FramesFor(240f));

        Assert.True(reachedNext);
        Assert.True(checkedFrames > 600);
    }

    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    static void AssertInStep()
    {
        var canvas = UiManager.instance?.canvas;
        if (canvas == null)
        {
            return;
        }
        Canvas.ForceUpdateCanvases();
        AssertInStep(canvas.Transform);
    }

    static void AssertInStep(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            var rect = child.GameObject.GetComponent<RectTransform>();
            if (rect == null)
            {
                continue;
            }
            var position = child.LocalPosition;
            Assert.True(new Vector2(position.X, position.Y) == rect.LocalPivotPosition, $"{child.GameObject.Name} at {position}, its pivot at {rect.LocalPivotPosition}");
            AssertInStep(child);
        }
    }
}
