using System.Collections;
using System.Globalization;
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Progression;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The screen that waits for the first tap between levels: the settings, share and Instagram
/// buttons, and the bottom bar whose buttons, order and unlock levels come from the common UI
/// record. The bar is built on the first show and kept; its locks and badges are refreshed at
/// every show, and it slides in from below the screen after the delay the menu is shown with.
/// Only the buttons take touches, so a tap anywhere else starts the level.
/// </summary>
public sealed class StartMenu : UiElement
{
    public const string BUTTONS_BAR = "ButtonsBar";
    public const string BOTTOM_BAR = "BottomBar";
    public const string START_OVERLAY = "StartOverlay";
    public const string SETTINGS_BUTTON = "SettingsButton";
    public const string INSTAGRAM_BUTTON = "InstagramButton";
    public const string SHARE_BUTTON = "ShareButton";

    // Children of each bottom button.
    public const string NOTIFICATIONS = "Notifications";
    public const string BASE = "Base";
    public const string TEXT = "Text";
    public const string ICON = "Icon";
    public const string SHINE = "Shine";
    public const string OUTLINE = "Outline";
    public const string LOCKED_BASE = "LockedBase";
    public const string LOCK_ICON = "LockIcon";
    public const string LOCK_TEXT = "LockText";

    public const string LOCK_TEXT_PREFIX = "Level ";
    public const string COMING_SOON = "Coming soon";

    /// <summary>How far the hidden bar's top sits below the screen's lower edge, in canvas units.</summary>
    public const float BAR_HIDE_OFFSET = 50f;
    public const float BAR_SLIDE_DURATION = 0.2f;
    public const float RATE_DELAY = 0.1f;

    static readonly string[] UnlockedParts = [BASE, TEXT, ICON, SHINE];
    static readonly string[] LockedParts = [LOCKED_BASE, LOCK_ICON, LOCK_TEXT];

    public StartMenuConfig? config;
    public bool rateInProgress;
    public float buttonsBarInitialY = -1f;
    public float buttonsBarHeight = -1f;
    public bool buttonsBarCreated;

    /// <summary>The bar's button for each entry of the record, none where the kind has no template.</summary>
    readonly List<GameObject?> bottomButtons = new();

    RectTransform? buttonsBar;

    public static bool CanShowBottomButtons(int commonLevel, CommonUiConfig record) =>
        commonLevel >= record.startMenuMinLevel && record.startMenuBottomButtons.Count > 0;

    public static bool IsBottomButtonLocked(int commonLevel, BottomButtonData entry) => commonLevel < entry.lockLevel;

    /// <summary>Of a button's badges, the last <paramref name="shown"/> are active.</summary>
    public static bool IsBadgeActive(int badgeIndex, int badgeCount, int shown) => badgeIndex >= badgeCount - shown;

    public static string LockText(int lockLevel) => LOCK_TEXT_PREFIX + lockLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>The x of a button's centre in a row of <paramref name="count"/> buttons centred on the bar.</summary>
    public static float BarSlotX(int index, int count, float width, float spacing) => (index - (count - 1) / 2f) * (width + spacing);

    /// <summary>
    /// Where the hidden bar rests: its own height and the offset below the screen's lower edge.
    /// A bar that rests above the banner strip would otherwise only drop into that strip and show
    /// there whenever no banner covers it.
    /// </summary>
    public static float HiddenBarY(float initialY, float height) => MathF.Min(initialY, 0f) - height - BAR_HIDE_OFFSET;

    public static int GetNotificationsCount(BottomButton type, bool challengesDue) => type == BottomButton.CHALLENGE && challengesDue ? 1 : 0;

    public bool CanShowBottomButtons() => CanShowBottomButtons(EndScreen.CommonLevelNumber(), CommonUi.Config);

    public bool IsBottomButtonLocked(int index) =>
        index >= 0 && index < CommonUi.Config.startMenuBottomButtons.Count
        && IsBottomButtonLocked(EndScreen.CommonLevelNumber(), CommonUi.Config.startMenuBottomButtons[index]);

    /// <summary>The button the bar holds for the record's entry, none for a kind without a template.</summary>
    public GameObject? GetBottomButton(int index) => index >= 0 && index < bottomButtons.Count ? bottomButtons[index] : null;

    /// <summary>Shown with the seconds to wait before the bar slides in.</summary>
    public override bool OnShowRequiresData() => true;

    public override void OnShow(object data)
    {
        if (data is not float delay)
        {
            Log.Error($"UI element \"{Name}\" is shown with {data.GetType().Name} data, not the float delay before its bottom bar comes", this);
            delay = 0f;
        }
        Open(delay);
    }

    public override void OnShow() => Open(0f);

    public override void OnHide()
    {
        StopAllRoutines();
        AnimateButtonsBar(false, false);
    }

    public void OnSettingsButtonPressed() => UiManagerBase.main?.Invoke(nameof(UiManager.ShowSettingsMenu));

    public void OnChallengesButtonPressed() => UiManagerBase.main?.Invoke(nameof(UiManager.ShowChallengesMenu));

    public void OnShareButtonPressed() => Social()?.ShareSimple();

    public void OnRateButtonPressed()
    {
        if (!rateInProgress)
        {
            StartRoutine(GoToRatePageInMarket());
        }
    }

    public void OnInstagramButtonClicked()
    {
        OfferManager.instance?.OnInstagramOfferAccepted();
        Social()?.OpenInstagram();
    }

    /// <summary>The game has no skins, idle, roulette or reward screens yet: the player is told so.</summary>
    public void OnComingSoonButtonPressed() => UiManagerBase.main?.Invoke(nameof(UiManager.ShowMessage), COMING_SOON);

    protected override void Awake()
    {
        buttonsBar = EndScreen.Find<RectTransform>(this, BUTTONS_BAR);
        Bind(SETTINGS_BUTTON, OnSettingsButtonPressed);
        Bind(INSTAGRAM_BUTTON, OnInstagramButtonClicked);
        Bind(SHARE_BUTTON, OnShareButtonPressed);
    }

    void Open(float delay)
    {
        StopAllRoutines();
        rateInProgress = false;
        if (!buttonsBarCreated)
        {
            buttonsBarCreated = true;
            CreateButtonsBar();
        }
        var entries = CommonUi.Config.startMenuBottomButtons;
        var challengesDue = ChallengesNotificationController.ShouldShow();
        for (var i = 0; i < entries.Count && i < bottomButtons.Count; i++)
        {
            if (bottomButtons[i] is { } button)
            {
                var locked = IsBottomButtonLocked(i);
                ShowBadges(button, locked ? 0 : GetNotificationsCount(entries[i].type, challengesDue));
                ShowLock(button, locked, entries[i].lockLevel);
            }
        }
        // An empty dark band at the foot of the screen only looks broken: the backdrop comes with the bar.
        Transform.Find(BOTTOM_BAR)?.GameObject.SetActive(CanShowBottomButtons() && AdBar.CanShowBanner());
        StartRoutine(ShowButtonsOnStart(delay));
        if (CommonUi.Config.hasStartOverlay && Transform.Find(START_OVERLAY) is { } overlay)
        {
            overlay.GameObject.SetActive(true);
        }
    }

    /// <summary>Replaces what lies between the bar's fixed first and last children by one button per entry, in order.</summary>
    void CreateButtonsBar()
    {
        if (buttonsBar == null)
        {
            return;
        }
        var bar = buttonsBar.Transform;
        while (bar.ChildCount > 2)
        {
            GameObject.Destroy(bar.GetChild(1).GameObject, true);
        }
        var entries = CommonUi.Config.startMenuBottomButtons;
        var created = 0;
        foreach (var entry in entries)
        {
            var template = config?.GetTemplate(entry.type);
            if (template == null)
            {
                bottomButtons.Add(null);
                continue;
            }
            var button = GameObject.Instantiate(template, bar);
            button.SetActive(true);
            button.Transform.SetSiblingIndex(++created);
            bottomButtons.Add(button);
            BindBottomButton(button, entry.type);
        }
        PlaceBottomButtons(created);
    }

    void BindBottomButton(GameObject button, BottomButton type)
    {
        if (button.GetComponent<Button>() is not { } clickable)
        {
            Log.Error($"The {type} bottom button \"{button.Name}\" has no Button", this);
            return;
        }
        clickable.OnClick.AddListener(type switch
        {
            BottomButton.RATE => OnRateButtonPressed,
            BottomButton.CHALLENGE => OnChallengesButtonPressed,
            _ => OnComingSoonButtonPressed,
        });
    }

    void PlaceBottomButtons(int count)
    {
        var spacing = config?.buttonSpacing ?? 0f;
        var slot = 0;
        foreach (var button in bottomButtons)
        {
            if (button != null)
            {
                var rect = RectTransform.Of(button);
                rect.AnchoredPosition = new Vector2(BarSlotX(slot++, count, rect.SizeDelta.X, spacing), rect.AnchoredPosition.Y);
            }
        }
    }

    static void ShowBadges(GameObject button, int count)
    {
        if (button.Transform.Find(NOTIFICATIONS) is not { } badges)
        {
            return;
        }
        var shown = Math.Min(count, badges.ChildCount);
        for (var i = 0; i < badges.ChildCount; i++)
        {
            badges.GetChild(i).GameObject.SetActive(IsBadgeActive(i, badges.ChildCount, shown));
        }
    }

    static void ShowLock(GameObject button, bool locked, int lockLevel)
    {
        foreach (var part in UnlockedParts)
        {
            button.Transform.Find(part)?.GameObject.SetActive(!locked);
        }
        foreach (var part in LockedParts)
        {
            button.Transform.Find(part)?.GameObject.SetActive(locked);
        }
        if (locked && button.Transform.Find(LOCK_TEXT)?.GameObject.GetComponent<Label>() is { } text)
        {
            text.Text = LockText(lockLevel);
        }
        if (button.GetComponent<Button>() is { } clickable)
        {
            clickable.Interactable = !locked;
        }
    }

    IEnumerator ShowButtonsOnStart(float delay)
    {
        if (delay > 0f)
        {
            AnimateButtonsBar(false, true);
            yield return new WaitRealSeconds(delay);
        }
        if (CanShowBottomButtons())
        {
            AnimateButtonsBar(true, false);
        }
        else
        {
            AnimateButtonsBar(false, true);
        }
    }

    void AnimateButtonsBar(bool show, bool force)
    {
        if (buttonsBar == null)
        {
            return;
        }
        MeasureButtonsBar(buttonsBar);
        var hiddenY = HiddenBarY(buttonsBarInitialY, buttonsBarHeight);
        if (force)
        {
            Tweens.Kill(buttonsBar);
            SetBarY(show ? buttonsBarInitialY : hiddenY);
            return;
        }
        if (show)
        {
            SetBarY(hiddenY);
            buttonsBar.TweenAnchoredPositionY(buttonsBarInitialY, BAR_SLIDE_DURATION).SetEase(Ease.OutQuad).SetUpdate(true);
        }
        else
        {
            buttonsBar.TweenAnchoredPositionY(hiddenY, BAR_SLIDE_DURATION).SetEase(Ease.InQuad).SetUpdate(true);
        }
    }

    /// <summary>Once: where the bar rests when shown, and its height. Without banner ads the bar sits on the screen's lower edge.</summary>
    void MeasureButtonsBar(RectTransform bar)
    {
        if (buttonsBarHeight >= 0f)
        {
            return;
        }
        buttonsBarInitialY = bar.AnchoredPosition.Y;
        if (!AdBar.CanShowBanner())
        {
            buttonsBarInitialY = 0f;
        }
        buttonsBarHeight = bar.SizeDelta.Y;
    }

    void SetBarY(float y)
    {
        if (buttonsBar != null)
        {
            buttonsBar.AnchoredPosition = new Vector2(buttonsBar.AnchoredPosition.X, y);
        }
    }

    IEnumerator GoToRatePageInMarket()
    {
        rateInProgress = true;
        yield return new WaitRealSeconds(RATE_DELAY);
        OS.OpenRatePage();
        rateInProgress = false;
    }

    void Bind(string child, Action pressed)
    {
        EndScreen.Find<Button>(this, child)?.OnClick.AddListener(pressed);
    }

    SocialManager? Social()
    {
        if (SocialManager.instance is { IsDestroyed: false } social)
        {
            return social;
        }
        Log.Error("No social manager: the start menu's button does nothing.", this);
        return null;
    }
}
