using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Progression;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The challenges screen: a scrolling column with one button per challenge, coloured from blue
/// to red down the list. A challenge opens once every challenge before it is finished, and every
/// third one also waits for a watched rewarded ad. Tapping an open challenge shows the challenge
/// box (its description and a start button); tapping an ad-locked one shows the video box.
/// </summary>
public sealed class ChallengesMenu : UiElement
{
    public const string BACKDROP = "Backdrop";
    public const string HEADER = "Header";
    public const string HEADER_TITLE = "Title";
    public const string BACK_BUTTON = "BackButton";
    public const string SCROLL_RECT = "ScrollRect";
    public const string LIST_PARENT = "ListParent";
    public const string CHALLENGES = "Challenges";
    public const string LIST_PATH = SCROLL_RECT + "/" + LIST_PARENT + "/" + CHALLENGES;

    // The parts of each list entry (the entry itself is its button).
    /// <summary>The image that takes the entry's colour.</summary>
    public const string ENTRY_BUTTON = "Button";
    public const string LOCK = "Lock";
    public const string NUMBER_LAYOUT = "NumberLayout";
    public const string NUMBER = "Number";
    public const string VIDEO = "Video";
    public const string CHECK_MARK = "CheckMark";

    // The two boxes and their shared parts.
    public const string CHALLENGE_BOX = "ChallengeBox";
    public const string VIDEO_BOX = "VideoBox";
    public const string BOX = "Box";
    public const string TOP_BAR = "TopBar";
    public const string TITLE = "Title";
    public const string DESCRIPTION = "Description";
    public const string BUTTONS = "Buttons";
    public const string START = "Start";
    public const string CLOSE = "Close";
    public const string TITLE_PATH = BOX + "/" + TOP_BAR + "/" + TITLE;
    public const string START_PATH = BOX + "/" + BUTTONS + "/" + START;
    public const string CLOSE_PATH = BOX + "/" + CLOSE;

    public const string SCREEN_TITLE = "Challenges";
    public const string TITLE_PREFIX = "Challenge #";

    /// <summary>Real seconds between two entries popping in; half as long while the challenge box is up.</summary>
    public const float ENTRY_APPEAR_INTERVAL = 0.03f;
    public const float ENTRY_APPEAR_INTERVAL_UNDER_BOX = 0.015f;

    public const float FINISHED_BRIGHTNESS = 0.75f;
    public const float BOX_FADE_SPEED = 1f;

    // The list's gradient, top to bottom.
    public static readonly Color GradientBlue = new(0f, 0.654902f, 1f);
    public static readonly Color GradientGreen = new(0f, 1f, 0.3f);
    public static readonly Color GradientYellow = new(1f, 1f, 0f);
    public static readonly Color GradientRed = new(1f, 0f, 0f);

    public CanvasGroup? challengeBoxGroup;
    public CanvasGroup? videoBoxGroup;

    /// <summary>The list container: one entry per challenge, in challenge order.</summary>
    public Transform? challenges;

    public bool initialized;

    ChallengesMenuChallengeBox? challengeBox;
    ChallengesMenuVideoLockBox? videoBox;
    ScrollRect? scrollRect;
    Entry[] entries = [];

    /// <summary>The parts of one list entry that its state shows.</summary>
    sealed record Entry(GameObject Root, AnimatedUiElement? Animated, Image? Face, GameObject? Lock, GameObject? Number, GameObject? Video, GameObject? CheckMark);

    /// <summary>The challenge box is open: it takes touches.</summary>
    public bool IsChallengeBoxOpen => challengeBoxGroup is { BlocksRaycasts: true } group && group.GameObject.ActiveInHierarchy;

    public bool IsVideoBoxOpen => videoBoxGroup is { BlocksRaycasts: true } group && group.GameObject.ActiveInHierarchy;

    public static string TitleText(int challengeIndex) => TITLE_PREFIX + (challengeIndex + 1);

    /// <summary>Challenge i is open exactly when challenges 0..i-1 are all finished; without a challenge manager none is.</summary>
    public static bool IsChallengeLocked(int challengeIndex) => Manager() is not { } manager || manager.IsChallengeLocked(challengeIndex);

    /// <summary>Every third challenge (i = 2, 5, 8, …) waits for its rewarded ad until one was watched.</summary>
    public static bool IsVideoLocked(int challengeIndex) => Manager()?.IsVideoLocked(challengeIndex) ?? false;

    public static bool IsFinished(int challengeIndex) => Manager()?.GetChallenge(challengeIndex)?.IsFinishedOnce() ?? false;

    public static float GetChallengeBrightness(int challengeIndex) => IsFinished(challengeIndex) ? FINISHED_BRIGHTNESS : 1f;

    /// <summary>Some open challenge still waits for its ad; false before the challenges exist.</summary>
    public static bool IsAnyChallengeVideoLocked()
    {
        if (Manager() is not { } manager || !manager.IsInitialized())
        {
            return false;
        }
        for (var i = 0; i < ChallengesManager.CHALLENGE_COUNT; i++)
        {
            if (!IsChallengeLocked(i) && IsVideoLocked(i))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The colour of entry i of n: locked entries grey, lighter near the top; open ones along the
    /// gradient (blue to green over the first 40 %, green to yellow to 60 %, yellow to red after),
    /// every channel, opacity included, scaled by the brightness.
    /// </summary>
    public static Color EntryColor(int index, int count, bool locked, float brightness)
    {
        if (locked)
        {
            var grey = 0.25f + 0.45f * (count - index) / count;
            return new Color(grey, grey, grey, 1f);
        }
        var a = 2 * count / 5;
        var b = 3 * count / 5;
        Color color;
        if (index < a)
        {
            color = Color.LerpUnclamped(GradientBlue, GradientGreen, (float)index / a);
        }
        else if (index < b)
        {
            color = Color.LerpUnclamped(GradientGreen, GradientYellow, (float)(index - a) / (b - a));
        }
        else
        {
            color = Color.LerpUnclamped(GradientYellow, GradientRed, (float)(index - b) / (count - b));
        }
        return color * brightness;
    }

    public override void OnShow()
    {
        StopAllRoutines();
        if (!initialized)
        {
            BindEntries();
        }
        if (scrollRect != null)
        {
            // The list's size comes from the layout pass: run it before scrolling to the top.
            Canvas.ForceUpdateCanvases();
            scrollRect.StopMovement();
            scrollRect.NormalizedPosition = new System.Numerics.Vector2(1f, 1f);
        }
        if (challengeBoxGroup != null)
        {
            Ui.MakeInvisible(challengeBoxGroup);
        }
        if (videoBoxGroup != null)
        {
            Ui.MakeInvisible(videoBoxGroup);
        }
        InitButtonsAppearance();
        StartRoutine(AppearEntries());
    }

    /// <summary>An open challenge shows its box, an ad-locked one the video box (or, with ads off, unlocks at once); a locked one does nothing.</summary>
    public void OnChallengeClicked(int challengeIndex)
    {
        if (IsChallengeLocked(challengeIndex))
        {
            return;
        }
        if (!IsVideoLocked(challengeIndex))
        {
            ShowChallenge(challengeIndex);
        }
        else if (App.AreAdsEnabled())
        {
            ShowVideoBox(challengeIndex);
        }
        else
        {
            // Without ads the ad lock could never be lifted: the game grants it.
            OnVideoWatched(challengeIndex);
        }
    }

    public void ShowChallenge(int challengeIndex)
    {
        if (challengeBoxGroup == null)
        {
            return;
        }
        Ui.FadeIn(challengeBoxGroup, BOX_FADE_SPEED);
        Ui.PlayAppearAnimation(challengeBoxGroup.GameObject);
        challengeBox?.OnOpen(challengeIndex);
    }

    public void HideChallenge()
    {
        if (challengeBoxGroup == null)
        {
            return;
        }
        Ui.FadeOut(challengeBoxGroup, BOX_FADE_SPEED);
        Ui.PlayDisappearAnimation(challengeBoxGroup.GameObject);
    }

    public void OnChallengeBoxCancelPressed() => HideChallenge();

    public void ShowVideoBox(int challengeIndex)
    {
        if (videoBoxGroup == null)
        {
            return;
        }
        Ui.FadeIn(videoBoxGroup, BOX_FADE_SPEED);
        Ui.PlayAppearAnimation(videoBoxGroup.GameObject);
        videoBox?.OnOpen(challengeIndex);
    }

    public void HideVideoBox()
    {
        if (videoBoxGroup == null)
        {
            return;
        }
        Ui.FadeOut(videoBoxGroup, BOX_FADE_SPEED);
        Ui.PlayDisappearAnimation(videoBoxGroup.GameObject);
    }

    /// <summary>The ad was watched: the challenge's ad lock is lifted and saved, and its box opens.</summary>
    public void OnVideoWatched(int challengeIndex)
    {
        if (Manager()?.GetChallenge(challengeIndex) is not { } challenge)
        {
            return;
        }
        challenge.SetSpecialUnlockConditionComplete(true);
        if (IsVideoBoxOpen)
        {
            HideVideoBox();
        }
        UpdateButtons();
        ShowChallenge(challengeIndex);
        Manager()!.OnChallengeVideoWatched();
    }

    public void UpdateButtons() => InitButtonsAppearance();

    public void OnBackButtonPressed() => UiManagerBase.main?.Invoke(nameof(UiManager.HideChallengesMenu));

    /// <summary>The back key closes the challenge box when it is open, else the screen; it is always consumed.</summary>
    public override bool HandleBackButton()
    {
        if (IsChallengeBoxOpen)
        {
            HideChallenge();
            return true;
        }
        Feedback.PlaySound(AnimatedUiElement.CLICK_SOUND);
        OnBackButtonPressed();
        return true;
    }

    protected override void Awake()
    {
        challengeBoxGroup = Transform.Find(CHALLENGE_BOX)?.GameObject.GetComponent<CanvasGroup>();
        videoBoxGroup = Transform.Find(VIDEO_BOX)?.GameObject.GetComponent<CanvasGroup>();
        challengeBox = challengeBoxGroup?.GameObject.GetComponent<ChallengesMenuChallengeBox>();
        videoBox = videoBoxGroup?.GameObject.GetComponent<ChallengesMenuVideoLockBox>();
        scrollRect = Transform.Find(SCROLL_RECT)?.GameObject.GetComponent<ScrollRect>();
        if (challengeBox == null || videoBox == null)
        {
            Log.Error($"UI object \"{(challengeBox == null ? CHALLENGE_BOX : VIDEO_BOX)}\" not found", this);
        }
        EndScreen.Find<Button>(this, HEADER + "/" + BACK_BUTTON)?.OnClick.AddListener(OnBackButtonPressed);
    }

    /// <summary>Binds each entry's button to its index, once.</summary>
    void BindEntries()
    {
        initialized = true;
        challenges = Transform.Find(LIST_PATH);
        if (challenges == null)
        {
            Log.Error($"UI object \"{LIST_PATH}\" not found", this);
            return;
        }
        entries = new Entry[challenges.ChildCount];
        for (var i = 0; i < entries.Length; i++)
        {
            var root = challenges.GetChild(i).GameObject;
            var button = root.GetComponent<Button>();
            var index = i;
            button?.OnClick.AddListener(() => OnChallengeClicked(index));
            entries[i] = new Entry(
                root,
                root.GetComponent<AnimatedUiElement>(),
                root.Transform.Find(ENTRY_BUTTON)?.GameObject.GetComponent<Image>(),
                Part(root, LOCK),
                Part(root, NUMBER_LAYOUT + "/" + NUMBER),
                Part(root, NUMBER_LAYOUT + "/" + VIDEO),
                Part(root, CHECK_MARK));
        }
    }

    void InitButtonsAppearance()
    {
        var count = entries.Length;
        for (var i = 0; i < count; i++)
        {
            var entry = entries[i];
            var locked = IsChallengeLocked(i);
            var videoLocked = !locked && IsVideoLocked(i);
            var finished = IsFinished(i);
            if (entry.Face != null)
            {
                entry.Face.Color = EntryColor(i, count, locked, GetChallengeBrightness(i));
            }
            entry.Lock?.SetActive(locked);
            entry.Number?.SetActive(!locked);
            PlayIn(entry.Video, videoLocked);
            PlayIn(entry.CheckMark, finished);
        }
    }

    IEnumerator AppearEntries()
    {
        foreach (var entry in entries)
        {
            entry.Animated?.SetInvisible(force: true);
        }
        foreach (var entry in entries)
        {
            entry.Animated?.Appear(force: true);
            yield return new WaitRealSeconds(IsChallengeBoxOpen ? ENTRY_APPEAR_INTERVAL_UNDER_BOX : ENTRY_APPEAR_INTERVAL);
        }
    }

    /// <summary>Shows a mark with its pop-in, or hides it.</summary>
    static void PlayIn(GameObject? mark, bool shown)
    {
        if (mark == null)
        {
            return;
        }
        mark.SetActive(shown);
        if (shown)
        {
            Ui.PlayAppearAnimation(mark);
        }
    }

    static GameObject? Part(GameObject entry, string path) => entry.Transform.Find(path)?.GameObject;

    static ChallengesManager? Manager() => ChallengesManager.instance is { IsDestroyed: false } manager ? manager : null;
}
