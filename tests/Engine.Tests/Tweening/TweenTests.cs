/*
 * Tests single tweens from creation to completion, kill or reuse, and the memory they cost. The
 * constructor resets the world and loads a scene, and Steps moves time on in quarter seconds, so a
 * tween of one second takes four steps. Many tests animate the shared value field through
 * TweenValue, others a transform. The later tests measure the bytes allocated on the current
 * thread, with warm-up before the measured part, and check that handles to recycled tweens no
 * longer affect whatever took their place.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    const float STEP = 0.25f;

    float value;

    public TweenTests()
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
    /// The end value is fixed here, but the start is read through the getter when the tween begins,
    /// so a test sets value first to choose where it starts.
    /// </summary>
    Tweener<float> TweenValue(float to, float duration) => Tweens.To(() => value, v => value = v, to, duration);

    /// <summary>
    /// The second number is the eased fraction at half time. InExpo gives 2^-5 = 0.03125 and
    /// InQuart 0.5^4 = 0.0625; the Back eases leave the range 0 to 1, so the value must not be
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    public void EachEaseStartsAtZeroPassesItsMidpointAndEndsExactlyOnTheTarget(Ease ease, float midpoint)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        value = 2f;
        var completed = 0;
        TweenValue(12f, 1f).SetEase(ease).OnComplete(() => completed++);

        Steps(2);
        // The tween runs from 2 to 12, so OutQuad stands at 2 + 10 × 0.75 = 9.5 here.
        Assert.Equal(2f + 10f * midpoint, value, 3);
        Steps(2);
        // Compared without tolerance: the last step must land on the target itself and not on a
        // rounded sum.
        Assert.Equal(12f, value);
        Steps(2);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Times are seconds since the start, paired with the value expected then. At 1.25 s the second
    /// loop is a quarter done: Restart gives 1, while Yoyo runs back from 4 and gives 3. Two Yoyo
    /// loops end where they began, at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 1.25f, 2.75f, 3f }, new[] { 2f, 1f, 3f, 4f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1.25f, 2.75f, 3f }, new[] { 2f, 3f, 3f, 4f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1.25f, 1.75f, 2f }, new[] { 2f, 3f, 1f, 0f })]
    public void LoopsRestartOrPlayBackAndForth(LoopType loopType, int loops, float[] times, float[] expected)
    {
        var completed = 0;
        TweenValue(4f, 1f).SetEase(Ease.Linear).SetLoops(loops, loopType).OnComplete(() => completed++);
        var elapsed = 0f;
        for (var i = 0; i < times.Length; i++)
        {
            // The times are cumulative, so the steps cover the difference: from 0.5 to 1.25 is
            // three. Quarters are exact in binary, so the cast loses nothing.
            Steps((int)((times[i] - elapsed) / STEP));
            elapsed = times[i];
            Assert.Equal(expected[i], value, 4);
        }
        Assert.Equal(1, completed);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteAndCannotBeCompleted()
    {
        var completed = 0;
        var tween = TweenValue(1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        // Ten seconds make ten whole loops. Complete then has no end to jump to, so the tween must
        // go on playing.
        Steps(40);
        tween.Complete();
        Steps(1);

        Assert.True(tween.IsPlaying);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void DelayedTweenTakesItsStartValueWhenTheDelayEnds()
    {
        TweenValue(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Steps(1);
        Assert.Equal(0f, value);
        // Changed during the delay: if the start had been read at creation, the tween would run
        // from 0 and stand at 5 halfway, not at 8.
        value = 6f;
        Steps(1);
        Assert.Equal(6f, value);
        Steps(2);
        Assert.Equal(8f, value);
        Steps(2);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void RelativeAndFromTweensWorkFromTheCurrentValue()
    {
        value = 2f;
        // Relative makes the target an offset: 2 + 3 = 5.
        TweenValue(3f, 1f).SetRelative();
        Steps(4);
        Assert.Equal(5f, value);

        // From swaps the ends: value jumps to 10 at once, before any step, and travels back to the
        // 5 it held.
        TweenValue(10f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(10f, value);
        Steps(2);
        Assert.Equal(7.5f, value);
        Steps(2);
        Assert.Equal(5f, value);

        // Value takes its start as an argument and has no getter, so the 5 left in the field does
        // not matter.
        Tweens.Value(1f, 3f, 1f, v => value = v).SetEase(Ease.Linear);
        Steps(2);
        Assert.Equal(2f, value);
    }

    [Fact]
    public void IntegersRoundToTheNearestValue()
    {
        var count = 0;
        Tweens.To(() => count, v => count = v, 10, 1f).SetEase(Ease.Linear);
        Steps(1);
        // A quarter of 10 is 2.5, which must give 3; rounding halves to even would give 2.
        Assert.Equal(3, count);
    }

    [Fact]
    public void UnscaledTweensPlayWhileTimeIsStopped()
    {
        var scaled = 0f;
        Time.TimeScale = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        // Passing true makes the tween follow unscaled time, so it finishes while the other one
        // stays at 0.
        TweenValue(1f, 1f).SetUpdate(true);
        Steps(4);

        Assert.Equal(0f, scaled);
        Assert.Equal(1f, value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillByTargetStopsOnlyThatTargetsTweensCompletingThemWhenAsked(bool complete)
    {
        var car = new GameObject("Car").Transform;
        var other = new GameObject("Other").Transform;
        int completed = 0, killed = 0;
        car.TweenLocalPosition(new Vector3(0f, 0f, 8f), 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        car.TweenScale(2f, 1f);
        other.TweenLocalPositionY(4f, 1f).SetEase(Ease.Linear);
        Steps(2);

        // Kill returns how many tweens it stopped: the position and the scale of the car. The
        // other object's tween has to reach its end undisturbed.
        Assert.Equal(2, Tweens.Kill(car, complete));
        Steps(2);

        Assert.Equal(complete ? 8f : 4f, car.LocalPosition.Z);
        Assert.Equal(complete ? 1 : 0, completed);
        // OnKill runs once either way, so it also follows a completion, whereas OnComplete runs
        // just when completing was asked for.
        Assert.Equal(1, killed);
        Assert.False(Tweens.IsTweening(car));
        Assert.Equal(4f, other.LocalPosition.Y);
    }

    [Fact]
    public void PausePlayAndRestartControlTheTween()
    {
        var tween = TweenValue(4f, 1f).SetEase(Ease.Linear);
        Steps(1);
        tween.Pause();
        Steps(2);
        Assert.Equal(1f, value);
        Assert.False(tween.IsPlaying);

        tween.Play();
        Steps(1);
        Assert.Equal(2f, value);

        tween.Restart();
        // Restart writes the start value at once, without waiting for a step, and the tween goes
        // on playing from there.
        Assert.Equal(0f, value);
        Steps(3);
        Assert.Equal(3f, value);
    }

    [Fact]
    public void TweensUpdateInCreationOrderAndOnesCreatedInACallbackStartNextFrame()
    {
        Tweens.Value(0f, 10f, 1f, v => value = v);
        Tweens.Value(0f, -10f, 1f, v => value = v).SetEase(Ease.Linear);
        Steps(1);
        // Both tweens write the same field, so the result shows which ran last: the one created
        // second.
        Assert.Equal(-2.5f, value);

        var lateValue = 0f;
        var framesWhenCreated = -1;
        var spawned = false;
        Tweens.Value(0f, 1f, 1f, _ => { }).OnUpdate(() =>
        {
            // OnUpdate runs on every step, so the flag keeps it from creating another tween each
            // time.
            if (!spawned)
            {
                spawned = true;
                framesWhenCreated = Time.FrameCount;
                Tweens.Value(0f, 1f, 1f, v => lateValue = v).SetEase(Ease.Linear);
            }
        });
        Steps(1);
        // The new tween has not moved in the frame that created it; its first quarter comes with
        // the next step.
        Assert.Equal(0f, lateValue);
        Steps(1);
        Assert.Equal(Time.FrameCount - 1, framesWhenCreated);
        Assert.Equal(0.25f, lateValue);
    }

    [Fact]
    public void ThrowingCallbacksAreLoggedAndOtherTweensGoOn()
    {
        var other = 0f;
        // The two failures end differently: a throwing OnUpdate is logged and the tween still
        // completes, while a throwing setter makes the tween inactive. The third tween shows that
        // the update loop carries on past both.
        var throwingUpdate = TweenValue(1f, 1f).OnUpdate(() => throw new InvalidOperationException("update boom"));
        var throwingSetter = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter boom"), 1f, 1f);
        Tweens.To(() => other, v => other = v, 1f, 1f);
        Steps(4);

        Assert.True(Log.Contains(LogLevel.Exception, "update boom"));
        Assert.True(Log.Contains(LogLevel.Exception, "setter boom"));
        Assert.Equal(1f, value);
        Assert.True(throwingUpdate.IsComplete);
        Assert.False(throwingSetter.IsActive);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void TweenOfADestroyedObjectStopsQuietly()
    {
        var person = new GameObject("Person");
        var killed = 0;
        var tween = person.Transform.TweenScale(0f, 1f).OnKill(() => killed++);
        Steps(1);
        // The tween must end when its target is gone, running OnKill once and logging no error,
        // although nobody called Kill.
        GameObject.Destroy(person);
        Steps(2);

        Assert.False(tween.IsActive);
        Assert.Equal(1, killed);
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The last column is the angle at half time. From 350 to 10 the short way passes through 0,
    /// not 180. Beyond360 keeps the angles as given, so 0 to 270 passes 135, where the short way
    /// would pass -45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 0f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 0f)]
    [InlineData(0f, 270f, RotateMode.Beyond360, 135f)]
    public void EulerRotationsTakeTheShortWayUnlessAskedNotTo(float from, float to, RotateMode mode, float halfway)
    {
        var transform = new GameObject("Pointer").Transform;
        transform.LocalEulerAngles = new Vector3(0f, 0f, from);
        transform.TweenLocalRotation(new Vector3(0f, 0f, to), 1f, mode).SetEase(Ease.Linear);
        Steps(2);
        AssertRotationZ(halfway, transform.LocalRotation);
        Steps(2);
        AssertRotationZ(to, transform.LocalRotation);
    }

    [Fact]
    public void RotateByTurnsAFullCircleFromWhereverItIs()
    {
        var transform = new GameObject("Spinner").Transform;
        transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        transform.TweenLocalRotateBy(new Vector3(0f, 0f, -360f), 1f).SetEase(Ease.Linear);
        Steps(2);
        // Halfway is 30 - 180 = -150, the same as 210. Start and end are the same orientation, so
        // interpolating between the two quaternions would not turn at all.
        AssertRotationZ(210f, transform.LocalRotation);
        Steps(2);
        AssertRotationZ(30f, transform.LocalRotation);
    }

    /// <summary>
    /// Compares rotations by the angle between them, 2 × acos(dot), since Euler angles can differ
    /// for the same rotation. The absolute value treats a quaternion and its negative as equal, and
    /// the cap at 1 keeps a rounding excess from making Acos return NaN. The angle must stay under
    /// 0.05 degrees.
    /// </summary>
    static void AssertRotationZ(float degrees, Quaternion actual)
    {
        var expected = EulerMath.FromEuler(0f, 0f, degrees);
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(expected, actual)));
        Assert.True(2f * MathF.Acos(dot) * EulerMath.RAD_TO_DEG < 0.05f, $"expected z {degrees}, got {EulerMath.ToEuler(actual)}");
    }

    [Fact]
    public void CurveEaseFollowsTheCurve()
    {
        // The middle key lies above 1, so the value passes the target, 10 × 1.2 = 12, before it
        // settles on 10.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        TweenValue(10f, 1f).SetEase(overshoot);
        Steps(2);
        Assert.Equal(12f, value, 4);
        Steps(2);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void SteadyStateUpdateAllocatesNothing()
    {
        for (var i = 0; i < 100; i++)
        {
            var transform = new GameObject("T" + i).Transform;
            transform.TweenLocalPosition(Vector3.One, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-1);
        Tweens.Sequence().Append(Tweens.Value(0f, 1f, 0.5f, v => value = v)).AppendInterval(0.5f).SetLoops(-1);
        // The first update is left out of the measurement because tweens do their starting work in
        // it. The engine is called directly so that the rest of a world step is not counted.
        TweenEngine.Update(0.1f, 0.1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Fifty updates of 0.1 s cover five seconds, so the wrap from one loop to the next is
        // measured as well.
        for (var i = 0; i < 50; i++)
        {
            TweenEngine.Update(0.1f, 0.1f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TweensMadeAheadServeABurstWithoutAllocating()
    {
        // The objects are built before measuring because they allocate themselves, and ToArray
        // forces the lazy query to run now. Their number equals what MakeAhead provides, so the
        // burst uses the whole supply.
        var transforms = Enumerable.Range(0, TweenEngine.TWEENS_MADE_AHEAD).Select(i => new GameObject("T" + i).Transform).ToArray();
        Tweens.MakeAhead();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var transform in transforms)
        {
            transform.TweenScale(2f, 0.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Steps(6);
        Assert.All(transforms, t => Assert.Equal(new Vector3(2f), t.LocalScale));
    }

    [Fact]
    public void ARecycledTweenComesBackAsAFreshOneAndItsOldHandleGoesInert()
    {
        var transform = new GameObject("T").Transform;
        var other = new GameObject("U").Transform;
        var completions = 0;
        var first = transform.TweenScale(2f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).SetLoops(2).OnComplete(() => completions++).Recycle();
        // The delay of 0.25 s and two loops of 0.5 s take five steps; the sixth goes past the end.
        Steps(6);
        Assert.False(first.IsActive);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var next = other.TweenScale(4f, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The old handle must not reach the new tween, even if that one reuses the same storage.
        first.Kill();
        Steps(2);

        Assert.True(next.IsActive);
        // Ease, delay and loop count were all set on the first tween, so a leftover setting would
        // show here.
        Assert.Equal(Tweens.DEFAULT_EASE, next.ease);
        Assert.Equal(0f, next.Delay);
        Assert.Equal(1, next.Loops);
        Assert.Same(other, next.Target);
        // The default ease is 0.75 at half time: 1 + 3 × 0.75 = 3.25.
        Assert.Equal(new Vector3(3.25f), other.LocalScale);
        Assert.Equal(new Vector3(2f), transform.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AHandleKillsItsTweenWhileItIsStillThatTween()
    {
        var handle = TweenValue(1f, 1f).Recycle();
        // Recycle does not cut off the handle while the tween is alive: the kill still works and
        // carries the value to its end.
        handle.Kill(complete: true);
        Assert.False(handle.IsActive);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void ATweenInsideASequenceIsNotRecycled()
    {
        var inner = TweenValue(1f, 0.5f);
        Tweens.Sequence().Append(inner);
        // The sequence owns the tween and may need it for another loop, so the request is refused
        // with a log message and the flag stays false.
        inner.Recycle();
        Steps(4);

        Assert.False(inner.recycle);
        Assert.Contains(Log.History, e => e.Message.Contains("Recycle ignored"));
        Assert.Equal(1f, value);
    }

    [Fact]
    public void ARecycledSequenceComesBackEmptyWithItsTweensAndItsOldHandleGoesInert()
    {
        var transform = new GameObject("T").Transform;
        var first = Tweens.Sequence().Append(transform.TweenScale(2f, STEP)).SetLoops(2).Recycle();
        // Two loops of one step each, and one more step to go past the end.
        Steps(3);
        Assert.False(first.IsActive);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The inner tween was never marked for recycling itself; it is given back with its
        // sequence, so neither object costs memory here.
        var next = Tweens.Sequence().Append(transform.TweenScale(4f, 2 * STEP).SetEase(Ease.Linear));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        first.Kill();
        Steps(1);

        Assert.True(next.IsActive);
        Assert.Equal(1, next.Loops);
        // Two steps, not three: nothing of the earlier timeline is left in the reused sequence.
        Assert.Equal(2 * STEP, next.Duration);
        // The scale starts at the 2 the first sequence left and is halfway to 4.
        Assert.Equal(new Vector3(3f), transform.LocalScale);
    }

    [Fact]
    public void RecycledTweensMadeOverAndOverAllocateNothing()
    {
        var transform = new GameObject("T").Transform;
        // Warm-up rounds let the pools and one-time set-up settle before the measurement. Each
        // tween lasts one step, and the second step goes past its end.
        for (var i = 0; i < 3; i++)
        {
            transform.TweenScale(2f, STEP).Recycle();
            Steps(2);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            transform.TweenScale(i, STEP).SetEase(Ease.InOutQuad).Recycle();
            Steps(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round aims at 19, which proves that the reused tweens really ran and took their
        // new targets.
        Assert.Equal(new Vector3(19f), transform.LocalScale);
    }

    [Fact]
    public void RecycledSequencesMadeOverAndOverAllocateNothing()
    {
        var transform = new GameObject("T").Transform;
        for (var i = 0; i < 3; i++)
        {
            Tweens.Sequence().Append(transform.TweenScaleY(2f, STEP)).Join(transform.TweenScaleX(2f, STEP)).Recycle();
            Steps(2);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // SetUpdate differs from the warm-up, so a changed setting on a reused sequence must
            // not allocate either.
            Tweens.Sequence().Append(transform.TweenScaleY(i, STEP)).Join(transform.TweenScaleX(i, STEP)).SetUpdate(true).Recycle();
            Steps(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The two joined tweens drive X and Y separately, so Z stays at 1.
        Assert.Equal(new Vector3(19f, 19f, 1f), transform.LocalScale);
    }
}
