using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace Benchmarks;

/// <summary>
/// One frame of the game's UI canvas on the headless host: the frame's update (the HUD's own
/// updates and tweens, the event system's hit test of the pointer), then the layout and the
/// draw list the window would draw. With the HUD: every element up, the buttons pulsing; without:
/// the same canvas switched off.
/// </summary>
[MemoryDiagnoser]
public class HudCanvasBenchmarks
{
    static readonly Vector2 Pointer = new(270f, 600f);

    readonly List<UiDrawCommand> drawList = new();
    HeadlessHost? host;
    GameObject? canvas;

    [Params(true, false)]
    public bool Hud { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Screen.SetSize(540, 960);
        World.CreateLoadedScene("Bench");
        var managers = new GameObject("Managers");
        managers.AddComponent<EventManager>();
        managers.AddComponent<MessageManager>();
        managers.AddComponent<GameTime>();
        managers.AddComponent<GameManager>();
        managers.AddComponent<LevelManager>().config = new ProgressionConfig { commonLevelCount = 20 };
        managers.AddComponent<ScoreManager>();
        managers.AddComponent<GemManager>();
        var root = UiSceneLayout.Build();
        canvas = root.Transform.Find(UiManagerBase.CANVAS_CHILD_NAME)!.GameObject;
        host.RunFrame();
        EventManager.instance!.Call<InitEvent>();
        ShowEveryElement(UiManager.instance!);
        host.PointerMove(Pointer);
        // Warm up: the appear animations end, the looping pulses run, every label has its text.
        host.RunSeconds(2f);
        canvas.SetActive(Hud);
        Frame();
    }

    static void ShowEveryElement(UiManager ui)
    {
        ui.Show<InGameMenu>(animated: false);
        ui.Show<BonusLevelGroup>(animated: false);
        ui.gemGroup!.Show();
        ui.keyGroup!.Show();
        ui.Get<ScoreGroup>()!.ShowVerbalReward(2);
        foreach (var button in ui.Get<InGameMenu>()!.GameObject.GetComponentsInChildren<AnimatedUiElement>())
        {
            button.SetImportance(AnimatedUiElement.Importance.HIGH);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int Frame()
    {
        host!.RunFrame();
        UiDrawList.Build(drawList);
        return drawList.Count;
    }
}
