/*
 * Keeps the score label current and pops up verbal rewards with the points they earn. Start looks
 * up the labels, remembers their designed look and subscribes to the init, start and score events;
 * OnInit then resets the display for a level. Score events just store the number and set a flag,
 * which Update turns into one label write and one pulse. ShowVerbalReward is called from outside
 * through the static instance: it raises AddScore and VerbalRewardGiven itself, and Update takes
 * the reward down again. When a required child is missing, Start subscribes to nothing and leaves
 * verbalReward null, which turns both halves off.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using CrowdCruiser.Util;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;
using StartEvent = CrowdCruiser.Events.Progression.Start;

namespace CrowdCruiser.Screens;

/// <summary>
/// The running score with a pulse on every change, the best score before the level starts, and
/// the verbal rewards gameplay hands out for notable moments: a word of praise and the points it
/// earns, popping up over the road for a second.
/// </summary>
public sealed class ScoreGroup : UiElement
{
    public const string TEXT = "Text";
    public const string HIGHSCORE_GROUP = "HighscoreGroup";
    public const string HIGHSCORE_TEXT = "Text";
    public const string VERBAL_REWARD = "VerbalReward";
    public const string ADDED_SCORE = "AddedScore";
    public const string ADDED_SCORE_SCORE = "Score";
    public const string ADDED_SCORE_PLUS_SIGN = "PlusSign";

    public const float VERBAL_REWARD_DURATION = 1f;
    public const float VERBAL_REWARD_SCALE_TIER_1 = 1f;
    public const float VERBAL_REWARD_SCALE_TIER_2 = 1.15f;
    public const float VERBAL_REWARD_SCALE_TIER_3 = 1.3f;
    /// <summary>
    /// An absolute scale the label jumps to, not a factor on textInitialScale; the pulse shrinks
    /// from here back to that initial scale.
    /// </summary>
    public static readonly Vector3 ADD_SCORE_SCALE = new(1.3f, 1.3f, 1f);

    public const float START_FADE_DURATION = 0.3f;
    public const float SCORE_PULSE_DURATION = 0.2f;

    /// <summary>The word of a tier outside 1–3.</summary>
    public const string FALLBACK_WORD = "Nice!";

    public static readonly string[] VERBAL_REWARDS_TIER_1 =
    [
        "Nice!", "Good job!", "Great!", "Good!", "Nice job!", "Nicely done!", "Well done!", "Excellent!", "Cool!", "Okay!", "Neat!", "Not bad!",
    ];

    public static readonly string[] VERBAL_REWARDS_TIER_2 =
    [
        "Amazing!", "Wow!", "Beautiful!", "Awesome!", "Unstoppable!", "Exquisite!", "What a style!", "Terrific!", "Wonderful!", "Extraordinary!",
        "Impressive!", "Marvellous!", "Superb!", "Outstanding!", "Bravo!", "Classic!", "Epic!",
    ];

    public static readonly string[] VERBAL_REWARDS_TIER_3 = ["Incredible!", "Unbelievable!", "Fantastic!", "Godlike!", "Perfect!"];

    public static ScoreGroup? instance;

    public int score;
    public int highscore;

    Label? text;
    CanvasGroup? textGroup;
    CanvasGroup? highscoreGroup;
    Label? highscoreText;
    Label? verbalReward;
    AnimatedUiElement? verbalRewardAnimation;
    CanvasGroup? addedScore;
    AnimatedUiElement? addedScoreAnimation;
    Label? addedScoreScore;
    Label? addedScorePlusSign;

    /// <summary>
    /// The designed look, read once in Start. Rewards are sized, coloured and placed from these
    /// values and not from the labels' current ones, which earlier rewards have overwritten.
    /// </summary>
    Vector3 textInitialScale = Vector3.One;
    float verbalRewardFontSize;
    Color verbalRewardColor;
    Vector2 addedScorePosition;
    float addedScoreFontSize;

    /// <summary>
    /// Set by OnScoreChanged and cleared by Update, so several changes within one frame cost one
    /// label write and one pulse, showing the last score.
    /// </summary>
    bool scoreChanged;
    TweenHandle scalePulse;

    /// <summary>The one event a verbal reward's points are raised with.</summary>
    static readonly AddScore rewardPoints = new(0);

    /// <summary>The one event a verbal reward is announced with.</summary>
    static readonly VerbalRewardGiven rewardGiven = new(0);
    bool verbalRewardShowing;
    /// <summary>
    /// In unscaled seconds, so slowed game time does not keep a reward up longer.
    /// </summary>
    float verbalRewardStart;
    /// <summary>
    /// Tier of the latest reward shown, −1 when none has been shown since OnInit; it goes into
    /// bestTier when the reward is taken down.
    /// </summary>
    int lastTier = -1;
    int bestTier;
    /// <summary>
    /// The last word drawn for each tier, at index tier − 1, with −1 before the first draw. OnInit
    /// leaves it alone, so a word is not repeated straight away across a level change either.
    /// </summary>
    readonly int[] lastWordIndex = [-1, -1, -1];

    /// <summary>The best tier of the verbal rewards taken down in this level.</summary>
    public int BestTier => bestTier;

    /// <summary>The words of a tier (1–3); none for another tier.</summary>
    public static string[]? VerbalRewards(int tier) => tier switch
    {
        1 => VERBAL_REWARDS_TIER_1,
        2 => VERBAL_REWARDS_TIER_2,
        3 => VERBAL_REWARDS_TIER_3,
        _ => null,
    };

    /// <summary>The points a tier earns (before the level's multiplier).</summary>
    public static int VerbalRewardPoints(int tier) => tier switch
    {
        1 => 25,
        2 => 50,
        3 => 100,
        _ => 0,
    };

    /// <summary>The factor on the verbal reward's font size for a tier.</summary>
    public static float VerbalRewardScale(int tier) => tier switch
    {
        3 => VERBAL_REWARD_SCALE_TIER_3,
        2 => VERBAL_REWARD_SCALE_TIER_2,
        _ => VERBAL_REWARD_SCALE_TIER_1,
    };

    /// <summary>An index into a list of <paramref name="count"/> words, drawn again while it equals the last one (a list of one has no other).</summary>
    public static int ChooseWordIndex(int count, int lastIndex, Func<int, int> draw)
    {
        var index = draw(count);
        // With 12 words and last index 4, draws of 4, 4 and 7 give 7. The loop ends only when draw
        // yields another index, so draw must be able to vary. The first draw, with last index −1,
        // is accepted at once.
        while (index == lastIndex && count > 1)
        {
            index = draw(count);
        }
        return index;
    }

    /// <summary>
    /// Shows a word for the tier, raises its points and pops up the amount. A call while another
    /// reward is up replaces it and restarts the one-second timer. A tier outside 1–3 still shows
    /// the fallback word, at normal size and with 0 points.
    /// </summary>
    public void ShowVerbalReward(int tier)
    {
        // Null before Start has run or after it failed. This check also covers the added-score
        // labels, since Start keeps verbalReward only when they were all found.
        if (verbalReward == null)
        {
            return;
        }
        verbalReward.GameObject.SetActive(true);
        verbalReward.Text = ChooseWord(tier);
        verbalReward.FontSize = verbalRewardFontSize * VerbalRewardScale(tier);
        verbalReward.Color = verbalRewardColor;
        verbalRewardAnimation?.Appear();
        verbalRewardShowing = true;
        verbalRewardStart = GameTime.UnscaledTimeSinceStart;
        lastTier = tier;
        var points = VerbalRewardPoints(tier);
        // The one event object is reused, so a listener that keeps a reference to it sees the
        // count change with the next reward.
        rewardPoints.count = points;
        EventManager.instance?.Call(rewardPoints);
        // The event carries the plain points while the label applies the multiplier itself: tier 2
        // at a multiplier of 3 raises 50 and shows 150. Without a ScoreManager the factor is 1.
        ShowAddedScore(points * (ScoreManager.instance?.GetScoreMultiplier() ?? 1), tier);
        rewardGiven.tier = tier;
        EventManager.instance?.Call(rewardGiven);
    }

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        text = Transform.Find(TEXT)?.GameObject.GetComponent<Label>();
        highscoreGroup = Transform.Find(HIGHSCORE_GROUP)?.GameObject.GetComponent<CanvasGroup>();
        highscoreText = highscoreGroup?.Transform.Find(HIGHSCORE_TEXT)?.GameObject.GetComponent<Label>();
        verbalReward = Transform.Find(VERBAL_REWARD)?.GameObject.GetComponent<Label>();
        addedScore = Transform.Find(ADDED_SCORE)?.GameObject.GetComponent<CanvasGroup>();
        addedScoreScore = addedScore?.Transform.Find(ADDED_SCORE_SCORE)?.GameObject.GetComponent<Label>();
        addedScorePlusSign = addedScore?.Transform.Find(ADDED_SCORE_PLUS_SIGN)?.GameObject.GetComponent<Label>();
        // The two groups need no test of their own: a label found inside a group proves that the
        // group exists. The animations are optional and are not checked.
        if (text == null || highscoreText == null || verbalReward == null || addedScoreScore == null || addedScorePlusSign == null)
        {
            Log.Error($"Score display \"{Name}\" lacks \"{TEXT}\", \"{HIGHSCORE_GROUP}/{HIGHSCORE_TEXT}\", \"{VERBAL_REWARD}\" or \"{ADDED_SCORE}\" with \"{ADDED_SCORE_SCORE}\" and \"{ADDED_SCORE_PLUS_SIGN}\"", this);
            verbalReward = null;
            return;
        }
        // OnStart fades the score through this group, so one is added when the label has none.
        textGroup = text.GameObject.GetComponent<CanvasGroup>() ?? text.GameObject.AddComponent<CanvasGroup>();
        verbalRewardAnimation = verbalReward.GameObject.GetComponent<AnimatedUiElement>();
        addedScoreAnimation = addedScore!.GameObject.GetComponent<AnimatedUiElement>();
        textInitialScale = text.Transform.LocalScale;
        // Taken before any reward is shown; scaling the current size instead would compound, and
        // two tier 3 rewards in a row would reach 1.3 × 1.3 = 1.69 times the design.
        verbalRewardFontSize = verbalReward.FontSize;
        verbalRewardColor = verbalReward.Color;
        addedScorePosition = RectTransform.Of(addedScore.GameObject).AnchoredPosition;
        addedScoreFontSize = addedScoreScore.FontSize;
        if (EventManager.instance is { IsDestroyed: false } events)
        {
            events.AddListener<InitEvent>(this, OnInit);
            events.AddListener<StartEvent>(this, OnStart);
            events.AddListener<ScoreChanged>(this, OnScoreChanged);
        }
        // Fills the display now, as an init event raised before the subscription would not have
        // reached it.
        OnInit();
    }

    protected override void Update()
    {
        if (scoreChanged)
        {
            scoreChanged = false;
            text!.SetNumber(score);
            // The running pulse is ended before the scale is set, so an old tween does not pull
            // against the new one.
            scalePulse.Kill(complete: true);
            text.Transform.LocalScale = ADD_SCORE_SCALE;
            scalePulse = text.Transform.TweenScale(textInitialScale, SCORE_PULSE_DURATION).SetEase(Ease.Linear).SetUpdate(true).Recycle();
        }
        // A reward ends after its second or as soon as play stops, whichever comes first.
        if (verbalRewardShowing && (GameTime.UnscaledTimeSinceStart - verbalRewardStart >= VERBAL_REWARD_DURATION || !GameplayLinks.IsPlaying))
        {
            verbalRewardShowing = false;
            verbalRewardAnimation?.Disappear();
            addedScoreAnimation?.Disappear();
            // Only the reward on show at take-down counts; one replaced before its second was up
            // has already been overwritten in lastTier.
            bestTier = Math.Max(bestTier, lastTier);
        }
    }

    void OnInit()
    {
        score = ScoreManager.instance?.GetScore() ?? 0;
        highscore = ScoreManager.instance?.GetHighscore() ?? 0;
        scoreChanged = false;
        text!.SetNumber(score);
        highscoreText!.SetNumber(highscore);
        // A best score of 0 means there is nothing to beat yet, so the group stays invisible.
        highscoreGroup!.Alpha = highscore > 0 ? 1f : 0f;
        verbalReward!.GameObject.SetActive(false);
        verbalRewardShowing = false;
        lastTier = -1;
        bestTier = 0;
        // Stays active but transparent, ready for ShowAddedScore to raise its alpha; the verbal
        // reward is deactivated instead and ShowVerbalReward activates it again.
        addedScore!.GameObject.SetActive(true);
        addedScore.Alpha = 0f;
    }

    /// <summary>The best score steps back for the level; the score comes up if it was hidden. These fades run on game time.</summary>
    void OnStart()
    {
        // Stops a fade still running on the group, so two tweens do not drive the same alpha.
        Tweens.Kill(highscoreGroup!);
        highscoreGroup!.TweenAlpha(0f, START_FADE_DURATION);
        if (textGroup!.Alpha == 0f)
        {
            textGroup.TweenAlpha(1f, START_FADE_DURATION);
        }
    }

    /// <summary>Late reports (after a win or a fail) leave the label as it was.</summary>
    void OnScoreChanged(ScoreChanged changed)
    {
        if (GameManager.instance is not { IsDestroyed: false } game || game.GetState() is not (GameManager.State.PLAYING or GameManager.State.READY_TO_PLAY))
        {
            return;
        }
        score = changed.score;
        scoreChanged = true;
    }

    string ChooseWord(int tier)
    {
        if (VerbalRewards(tier) is not { } words)
        {
            return FALLBACK_WORD;
        }
        // Indexing by tier − 1 stays within the array, because tiers outside 1–3 have already
        // returned the fallback word.
        var index = ChooseWordIndex(words.Length, lastWordIndex[tier - 1], ZRandom.Index);
        lastWordIndex[tier - 1] = index;
        return words[index];
    }

    void ShowAddedScore(int points, int tier)
    {
        var rect = RectTransform.Of(addedScore!.GameObject);
        // Scale, opacity and position are all set anew before Appear, so the popup starts alike
        // whatever state the previous one was left in.
        addedScore.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        addedScore.Alpha = 1f;
        rect.AnchoredPosition = addedScorePosition;
        addedScoreScore!.SetNumber(points);
        addedScorePlusSign!.Text = "+";
        // The same tier factor as the word's, so both grow together: a designed size of 40 becomes
        // 46 at tier 2.
        var size = addedScoreFontSize * VerbalRewardScale(tier);
        foreach (var label in (ReadOnlySpan<Label>)[addedScoreScore, addedScorePlusSign])
        {
            label.Color = verbalRewardColor;
            label.FontSize = size;
        }
        addedScoreAnimation?.Appear();
    }
}
