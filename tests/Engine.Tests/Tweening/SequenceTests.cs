/*
 * Tests how a sequence lays tweens, intervals and callbacks on one timeline and plays them as a
 * unit. The constructor resets the world and loads a scene; Steps then moves time on by quarter
 * seconds through World.Step, which drives the tweens. Most tests animate slots of the values
 * array with linear tweens from 0 to 1, so a slot shows how far its tween has come. Others use
 * transforms, to check rewinding, killing by target and rotations that add up.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    const float STEP = 0.25f;

    readonly float[] values = new float[4];

    public SequenceTests()
    {
        World.Reset();
        Log.ClearHistory();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    static void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(STEP);
        }
    }

    /// <summary>
    /// The tween reads and writes its slot through closures; being linear from 0 to 1, the slot
    /// equals the elapsed fraction of its duration.
    /// </summary>
    Tweener<float> Linear(int slot, float duration) =>
        Tweens.To(() => values[slot], v => values[slot] = v, 1f, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendFollowsJoinStartsWithTheLastAndInsertStartsAtItsTime()
    {
        var completed = 0;
        // The resulting spans in seconds are slot 0 from 0 to 1, slot 1 from 0 to 0.5, slot 2 from
        // 1 to 2 and slot 3 from 0.5 to 1.5. At 0.75 s slot 3 is therefore a quarter done, and the
        // sequence lasts 2 s.
        var sequence = Tweens.Sequence()
            .Append(Linear(0, 1f))
            .Join(Linear(1, 0.5f))
            .Append(Linear(2, 1f))
            .Insert(0.5f, Linear(3, 1f))
            .OnComplete(() => completed++);
        Assert.Equal(2f, sequence.Duration);

        Steps(1);
        Assert.Equal(new[] { 0.25f, 0.5f, 0f, 0f }, values);
        Steps(2);
        Assert.Equal(new[] { 0.75f, 1f, 0f, 0.25f }, values);
        Steps(3);
        Assert.Equal(new[] { 1f, 1f, 0.5f, 1f }, values);
        Steps(2);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, values);
        Assert.Equal(1, completed);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void CallbacksFireOnceWhenThePlayheadReachesThem()
    {
        var fired = new List<(string Name, float Time)>();
        Tweens.Sequence()
            .AppendCallback(() => fired.Add(("start", Time.TimeSinceStart)))
            .AppendInterval(0.5f)
            .AppendCallback(() => fired.Add(("after interval", Time.TimeSinceStart)))
            .Append(Linear(0, 1f))
            .InsertCallback(0.25f, () => fired.Add(("inserted", Time.TimeSinceStart)))
            .AppendCallback(() => fired.Add(("end", Time.TimeSinceStart)));
        Steps(10);

        // A callback placed at 0 fires in the first step, so it sees 0.25 and comes before the one
        // inserted at 0.25. The last one sits at 0.5 + 1 = 1.5 s.
        Assert.Equal(new[] { ("start", 0.25f), ("inserted", 0.25f), ("after interval", 0.5f), ("end", 1.5f) }, fired);
        Assert.Equal(1f, values[0]);
    }

    [Fact]
    public void RestartingLoopsRewindTheirTweensAndRunCallbacksEachLoop()
    {
        var loopsStarted = 0;
        var scale = new GameObject("Text").Transform;
        Tweens.Sequence()
            .AppendCallback(() => loopsStarted++)
            .Append(scale.TweenScaleX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(scale.TweenScaleX(1.5f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        Steps(2);
        Assert.Equal(2f, scale.LocalScale.X);
        Steps(2);
        // At exactly 1 s the first loop ends and the second begins, so the scale is already
        // rewound to 1 instead of resting at 1.5. The start callback has run again for the same
        // reason.
        Assert.Equal(1f, scale.LocalScale.X);
        Assert.Equal(2, loopsStarted);
        Steps(8);
        Assert.Equal(1.5f, scale.LocalScale.X);
        Assert.Equal(3, loopsStarted);
    }

    [Fact]
    public void NestedYoyoLoopsPlayInsideTheTimeline()
    {
        var sequence = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(Linear(0, 0.5f).SetLoops(3, LoopType.Yoyo))
            .Append(Linear(1, 0.5f));
        // The nested tween takes up all its loops: 0.5 + 3 × 0.5 + 0.5 = 2.5 s. At 1.25 s it is
        // halfway back in its second loop, and with an odd number of loops it ends on 1.
        Assert.Equal(2.5f, sequence.Duration);

        Steps(5);
        Assert.Equal(0.5f, values[0]);
        Steps(5);
        Assert.Equal(1f, values[0]);
        Assert.Equal(1f, values[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingASequenceByTargetLeavesOrCompletesItsTimeline(bool complete)
    {
        var owner = new GameObject("Banner").Transform;
        var callbacks = 0;
        Tweens.Sequence()
            .Append(Linear(0, 1f))
            .AppendCallback(() => callbacks++)
            .Append(Linear(1, 1f))
            .SetTarget(owner);
        Steps(2);

        Tweens.Kill(owner, complete);
        Steps(8);

        // The kill comes at 0.5 s. Completing plays the rest at once, including the callback still
        // ahead; otherwise the values stay as they were. The eight extra steps show that nothing
        // goes on moving.
        Assert.Equal(complete ? new[] { 1f, 1f } : new[] { 0.5f, 0f }, values[..2]);
        Assert.Equal(complete ? 1 : 0, callbacks);
    }

    [Fact]
    public void ATweenJoinsOneSequenceOnlyBeforeItStarts()
    {
        var tween = Linear(0, 1f);
        var first = Tweens.Sequence().Append(tween);
        var second = Tweens.Sequence().Append(tween);
        var started = Linear(1, 1f);
        Steps(1);
        // This tween has already played for a step, so the sequence refuses it and stays at
        // duration 0, just as the second sequence refuses a tween that the first one holds.
        var late = Tweens.Sequence().Append(started);

        Assert.Equal(1f, first.Duration);
        Assert.Equal(0f, second.Duration);
        Assert.Equal(0f, late.Duration);
        Assert.True(Log.Contains(LogLevel.Warning, "Sequence not changed"));
        // A tween inside a sequence cannot be killed alone: the call logs a warning and leaves it
        // active.
        tween.Kill();
        Assert.True(Log.Contains(LogLevel.Warning, "part of a sequence"));
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void RelativeRotationsInASequenceAddUp()
    {
        var element = new GameObject("Button").Transform;
        var sequence = Tweens.Sequence();
        foreach (var angle in new[] { 5f, -10f, 10f, -10f, 5f })
        {
            sequence.Append(element.TweenLocalRotateBy(new Vector3(0f, 0f, angle), 0.25f).SetEase(Ease.Linear));
        }
        Steps(3);
        // Each tween takes its start from where the one before ended: 5 - 10 + 10 = 5 after three,
        // and 0 after all five.
        Assert.Equal(5f, EulerMath.ToEuler(element.LocalRotation).Z, 2);
        Steps(2);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(element.LocalRotation, Quaternion.Identity)), 4);
    }
}
