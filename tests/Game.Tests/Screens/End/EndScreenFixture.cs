using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Monetization;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using Game.Tests.Screens.Hud;
using EndEvent = CrowdCruiser.Events.Core.End;

namespace Game.Tests.Screens.End;

/// <summary>
/// The end-of-level screens on the HUD's canvas, with the scene transition manager (whose
/// restarts end the level behind its overlay) and an ad manager whose answers the test gives.
/// Gems paid, particles sent and levels ended are recorded.
/// </summary>
public abstract class EndScreenFixture : HudFixture
{
    /// <summary>Long enough for a restart asked now to have ended the level behind the overlay.</summary>
    protected const float RESTART_TIME = SceneTransitionManager.FULL_FADE_DURATION + 0.2f;

    protected EndScreenFixture()
    {
        var overlay = new GameObject(SceneTransitionManager.OVERLAY_NAME);
        overlay.AddComponent<TransitionOverlay>();
        overlay.Transform.SetParent(new GameObject(SceneTransitionManager.OVERLAY_PARENT_NAME).Transform);
        new GameObject("Transitions").AddComponent<SceneTransitionManager>();
        CommonUi = new GameObject("CommonUi").AddComponent<CommonUi>();
        CommonUi.config = new CommonUiConfig();
        WinMenuLayout.Build(CanvasObject);
        FailMenuLayout.Build(CanvasObject);
        BonusWinMenuLayout.Build(CanvasObject);
        RewardedAds.Manager = Ads;
        Events.AddListener<AddGems>(this, e => PaidGems.Add(e.count));
        Events.AddListener<AddGemParticlesWorld>(this, e => Particles.Add(e.particleCount));
        Events.AddListener<EndEvent>(this, () => Ends++);
        Run(FRAME);
    }

    protected CommonUi CommonUi { get; }

    protected FakeAds Ads { get; } = new();

    protected List<int> PaidGems { get; } = new();

    protected List<int> Particles { get; } = new();

    protected int Ends { get; private set; }

    public override void Dispose()
    {
        RewardedAds.Manager = null;
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>A level under way: the scene initialised and the first tap made.</summary>
    protected void StartLevel()
    {
        InitScene();
        Events.Call<Start>();
    }

    protected T Show<T>(object? data = null) where T : UiElement
    {
        var screen = Manager.Show<T>(data: data)!;
        Run(FRAME);
        return screen;
    }

    protected void Press(string path) => Child(path).GetComponent<Button>()!.OnClick.Invoke();

    protected string Text(string path) => Child(path).GetComponent<Label>()!.Text;

    protected bool Active(string path) => CrowdCruiser.Ui.Ui.IsActive(Child(path));

    /// <summary>An ad manager that holds each request until the test answers it.</summary>
    protected sealed class FakeAds : IRewardedAds
    {
        public bool ready = true;

        public List<string> Zones { get; } = new();

        public Action? Success { get; private set; }

        public Action? Failure { get; private set; }

        public bool IsRewardedAdReady() => ready;

        public void ShowRewardedAd(string zoneName, Action onSuccess, Action onFailure)
        {
            Zones.Add(zoneName);
            Success = onSuccess;
            Failure = onFailure;
        }
    }
}
