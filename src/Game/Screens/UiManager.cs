using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Monetization;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;
using StartEvent = CrowdCruiser.Events.Progression.Start;

namespace CrowdCruiser.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The game's main UI manager: it decides which screens are up at each moment of a level (the
/// start screen and HUD when a level is ready, the in-game menu while driving, the end screens),
/// answers whether a tap may start the level, and offers the back button to the top screen.
/// Screens without an element class yet are reached by their names in <see cref="ScreenNames"/>.
/// </summary>
public sealed class UiManager : UiManagerBase
{
    public const string INVENTORY_NAME = "Inventory";
    public const string INVENTORY_EFFECTS_NAME = "InventoryEffects";
    public const string GEMS_NAME = "Gems";
    public const string KEYS_NAME = "Keys";

    public const float START_MENU_DELAY = 0.3f;
    public const float IN_GAME_MENU_DELAY = 0.5f;
    public const float FAIL_MENU_DELAY = 0.6f;
    public const float BONUS_BANNER_DELAY = 0.2f;
    public const float BONUS_BANNER_DURATION = 2f;
    public const float FLASH_OPACITY = 0.75f;
    public const float FLASH_DURATION = 0.3f;
    public const float WAIT_OVERLAY_FADE_SPEED = 2.5f;

    public static UiManager? instance;

    public bool hasGemGroup;
    public bool hasKeyGroup;
    public bool hasScoreGroup;
    public bool hasProgressBar;

    /// <summary>The gem counter under "Inventory", found at each scene initialisation when the HUD has one.</summary>
    public GemGroup? gemGroup;

    /// <summary>The key counter under "Inventory", found at each scene initialisation when the HUD has one.</summary>
    public KeyGroup? keyGroup;

    /// <summary>The challenge (1-based) whose challenges screen opens at the next scene initialisation; -1 for none.</summary>
    public int challengeToShowAfterSceneLoad = -1;

    public bool wasBonusLevel;
    public bool wasChallenge;
    public bool bonusLevelIndicatorDisappeared;

    /// <summary>
    /// Whether a tap may start the level: not while a screen that covers the game is open, nor
    /// while the framework refuses (the pointer over the UI, or waiting for a connection).
    /// </summary>
    public new bool CanStartGame()
    {
        if (!UiManagerBase.CanStartGame())
        {
            return false;
        }
        foreach (var element in Stack)
        {
            if (ScreenNames.Blocking.Contains(element.Name))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Offers the back button to the shown elements, the latest first; true when one consumed it.</summary>
    public bool HandleBackButtonPress()
    {
        var shown = Stack.ToArray();
        for (var i = shown.Length - 1; i >= 0; i--)
        {
            if (shown[i].HandleBackButton())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Shows the start menu, which waits <paramref name="delay"/> seconds before its buttons come up.</summary>
    public void ShowStartMenu(float delay = START_MENU_DELAY) => Show<StartMenu>(data: delay);

    public void ShowChallengeStartMenu(float delay = START_MENU_DELAY) => StartRoutine(ChallengeStartMenuAfter(delay));

    public void ShowSettingsMenu()
    {
        Hide<StartMenu>();
        Hide<LevelNumberIndicator>();
        Show<SettingsMenu>();
        NimbraAdManager.instance?.HideAd();
    }

    public void HideSettingsMenu()
    {
        ShowStartMenu(0f);
        Show<LevelNumberIndicator>();
        Hide<SettingsMenu>();
        NimbraAdManager.instance?.ShowAd();
    }

    public void ShowChallengesMenu()
    {
        Hide<StartMenu>();
        Hide<LevelNumberIndicator>();
        Show<ChallengesMenu>(animated: false);
        if (keyGroup != null && keyGroup.IsShowing())
        {
            keyGroup.Hide();
        }
        EventManager.instance?.Call<WorldOccluded>();
    }

    public void HideChallengesMenu()
    {
        if (Get<StartMenu>() is { } startMenu && Ui.IsActive(startMenu.GameObject))
        {
            Ui.PlayAppearAnimation(startMenu.GameObject);
        }
        else
        {
            ShowStartMenu(0f);
            Show<LevelNumberIndicator>();
        }
        Hide<ChallengesMenu>(animated: false);
        keyGroup?.Show();
        EventManager.instance?.Call<WorldNoLongerOccluded>();
    }

    public void ShowMessage(string message) => Show<MessageBox>()?.ShowMessage(message);

    /// <summary>A rewarded ad is loading: the wait overlay covers the screen.</summary>
    public void OnAdRequested() => Show<WaitOverlay>(fade: true, animated: false, fadeSpeed: WAIT_OVERLAY_FADE_SPEED);

    public void OnAdRequestOver() => Hide<WaitOverlay>(fade: true, animated: false, fadeSpeed: WAIT_OVERLAY_FADE_SPEED);

    public void ShowChallengeAfterSceneLoad(int challengeNumber) => challengeToShowAfterSceneLoad = challengeNumber;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Init()
    {
        if (EventManager.instance is { IsDestroyed: false } events)
        {
            events.AddListener<InitEvent>(this, OnSceneInit);
            events.AddListener<StartEvent>(this, OnStart);
            events.AddListener<Win>(this, OnWin);
            events.AddListener<Fail>(this, OnFail);
            events.AddListener<Revive>(this, OnRevive);
        }
        RegisterMethod(nameof(ShowSettingsMenu), ShowSettingsMenu);
        RegisterMethod(nameof(HideSettingsMenu), HideSettingsMenu);
        RegisterMethod(nameof(ShowChallengesMenu), ShowChallengesMenu);
        RegisterMethod(nameof(HideChallengesMenu), HideChallengesMenu);
        RegisterMethod<string>(nameof(ShowMessage), ShowMessage);
        RegisterMethod(nameof(OnAdRequested), OnAdRequested);
        RegisterMethod(nameof(OnAdRequestOver), OnAdRequestOver);
        RegisterMethod<int>(nameof(ShowChallengeAfterSceneLoad), ShowChallengeAfterSceneLoad);
    }

    /// <summary>Runs after the base has hidden every element and emptied the stack.</summary>
    void OnSceneInit()
    {
        ActivateCanvasChild(INVENTORY_NAME);
        ActivateCanvasChild(INVENTORY_EFFECTS_NAME);
        gemGroup = hasGemGroup ? FindInventory<GemGroup>(GEMS_NAME) : null;
        keyGroup = hasKeyGroup ? FindInventory<KeyGroup>(KEYS_NAME) : null;
        gemGroup?.Init();
        gemGroup?.Hide();
        keyGroup?.Init();
        keyGroup?.Hide();

        wasChallenge = Challenges.GetActiveChallengeIndex() >= 0;
        // A bonus level still flagged when a challenge is started does not make the challenge a bonus level.
        wasBonusLevel = !wasChallenge && LevelManager.instance is { IsDestroyed: false, bonusActivated: true };
        if (wasChallenge)
        {
            SetUpChallenge();
        }
        else if (wasBonusLevel)
        {
            SetUpBonusLevel();
        }
        else
        {
            SetUpCommonLevel();
        }

        if (challengeToShowAfterSceneLoad != -1)
        {
            ShowChallengesMenu();
            // A challenge left unfinished opens again in its box; a won one is only seen finished in the list.
            var index = challengeToShowAfterSceneLoad - 1;
            if (ChallengesManager.instance is { IsDestroyed: false } challenges && challenges.GetChallenge(index) is { } challenge && !challenge.IsFinishedOnce())
            {
                Get<ChallengesMenu>()?.ShowChallenge(index);
            }
            challengeToShowAfterSceneLoad = -1;
        }
    }

    void SetUpChallenge()
    {
        keyGroup?.Hide();
        if (hasProgressBar)
        {
            Show<ProgressBar>(animated: false);
        }
        ShowChallengeStartMenu();
        EventManager.instance?.Call<WorldNoLongerOccluded>();
    }

    void SetUpBonusLevel()
    {
        StartRoutine(BonusBanner());
        gemGroup?.Show();
        keyGroup?.Hide();
        if (hasScoreGroup)
        {
            Show<ScoreGroup>(animated: false);
        }
    }

    void SetUpCommonLevel()
    {
        ShowStartMenu();
        Show<LevelNumberIndicator>();
        if (hasProgressBar)
        {
            Show<ProgressBar>(animated: false);
        }
        if (hasScoreGroup)
        {
            Show<ScoreGroup>(animated: false);
        }
        gemGroup?.Show();
        keyGroup?.Show();
    }

    void OnStart() => StartRoutine(LeaveStartScreen());

    IEnumerator LeaveStartScreen()
    {
        if (wasChallenge)
        {
            Hide<ChallengeStartMenu>();
            yield break;
        }
        Hide<StartMenu>();
        // Bonus levels are played without the in-game menu.
        if (wasBonusLevel)
        {
            yield break;
        }
        yield return new WaitRealSeconds(IN_GAME_MENU_DELAY);
        if (IsGameIn(GameManager.State.PLAYING))
        {
            Show<InGameMenu>(fade: true, animated: false);
        }
    }

    void OnWin(Win win)
    {
        Hide<InGameMenu>(fade: true, animated: false);
        if (wasBonusLevel && !bonusLevelIndicatorDisappeared)
        {
            Hide<BonusLevelGroup>(animated: false);
            bonusLevelIndicatorDisappeared = true;
        }
        FlashScreen();
        if (wasChallenge)
        {
            Challenges.SetTryOver();
            challengeToShowAfterSceneLoad = Challenges.GetActiveChallengeNumber();
        }
        if (wasBonusLevel)
        {
            if (hasScoreGroup)
            {
                Hide<ScoreGroup>(fade: true, animated: false);
            }
            Show<BonusWinMenu>(fade: true);
            return;
        }
        ShowWinMenu(win);
    }

    void ShowWinMenu(Win win)
    {
        if (hasProgressBar)
        {
            Hide<ProgressBar>(fade: true, animated: false);
        }
        if (hasScoreGroup)
        {
            Hide<ScoreGroup>(fade: true, animated: false);
        }
        Show<WinMenu>(fade: true, data: win);
        Hide<LevelNumberIndicator>();
        if (wasChallenge)
        {
            return;
        }
        if (gemGroup != null && !gemGroup.IsShowing())
        {
            gemGroup.Show();
        }
        if (keyGroup != null && !keyGroup.IsShowing())
        {
            keyGroup.Show();
        }
    }

    void OnFail(Fail fail) => StartRoutine(ShowFailMenuAfterDelay(fail));

    IEnumerator ShowFailMenuAfterDelay(Fail fail)
    {
        Hide<InGameMenu>(fade: true, animated: false);
        Hide<LevelNumberIndicator>(fade: true, animated: false);
        yield return new WaitRealSeconds(FAIL_MENU_DELAY);
        Show<FailMenu>(fade: true, data: fail);
    }

    void OnRevive()
    {
        // Only common levels are played with the in-game menu, so only they get it back.
        if (!wasChallenge && !wasBonusLevel)
        {
            Show<InGameMenu>(fade: true, animated: false);
        }
        Hide<FailMenu>(fade: true);
        Show<LevelNumberIndicator>(fade: true, animated: false);
    }

    IEnumerator ChallengeStartMenuAfter(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitRealSeconds(delay);
        }
        if (IsGameIn(GameManager.State.READY_TO_PLAY))
        {
            Show<ChallengeStartMenu>();
        }
    }

    IEnumerator BonusBanner()
    {
        bonusLevelIndicatorDisappeared = false;
        yield return new WaitRealSeconds(BONUS_BANNER_DELAY);
        Show<BonusLevelGroup>();
        yield return new WaitRealSeconds(BONUS_BANNER_DURATION);
        if (!bonusLevelIndicatorDisappeared)
        {
            Hide<BonusLevelGroup>();
            bonusLevelIndicatorDisappeared = true;
        }
    }

    /// <summary>A white flash over the whole screen that fades out on real time, taking no touches.</summary>
    void FlashScreen()
    {
        var flash = Get<Flash>();
        if (flash == null)
        {
            Log.Error("UI object \"" + nameof(Flash) + "\" not found", this);
            return;
        }
        var group = flash.CanvasGroup;
        Tweens.Kill(group);
        Ui.SetActive(flash.GameObject, true);
        group.Alpha = FLASH_OPACITY;
        group.TweenAlpha(0f, FLASH_DURATION).SetEase(Ease.Linear).SetUpdate(true)
            .OnComplete(() => Ui.SetActive(flash.GameObject, false));
    }

    static bool IsGameIn(GameManager.State state) => GameManager.instance is { IsDestroyed: false } game && game.GetState() == state;

    void ActivateCanvasChild(string name)
    {
        if (canvas?.Transform.Find(name) is { } child)
        {
            child.GameObject.SetActive(true);
        }
        else
        {
            Log.Error("UI object \"" + name + "\" not found", this);
        }
    }

    T? FindInventory<T>(string name) where T : UiElement
    {
        var path = INVENTORY_NAME + "/" + name;
        var found = canvas?.Transform.Find(path)?.GameObject.GetComponent<T>();
        if (found == null)
        {
            Log.Error("UI object \"" + path + "\" not found", this);
        }
        return found;
    }
}
