/*
 * Checks when routines start, resume, stop and get disposed as World is stepped by hand. A Runner
 * component hosts them, and both it and the iterator bodies append to one static list, whose order
 * the assertions compare. Starting a routine runs its body up to the first yield at once, at frame
 * 0 when no step has been made, and each step then advances Time.FrameCount by one. The tests
 * cover the wait kinds, nesting, stopping, deactivation, exceptions and pooled routines with their
 * handles.
 */
using System.Collections;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// At 0.1 seconds a frame, waits turn into whole frame counts: 0.5 seconds is 5 frames and 0.3
    /// seconds is 3.
    /// </summary>
    const float FRAME = 0.1f;

    /// <summary>
    /// Static so that the nested Runner and the static iterators can write to it. The constructor
    /// clears it, or entries would carry over between tests.
    /// </summary>
    static readonly List<string> calls = new();

    readonly GameObject host;
    readonly Runner runner;

    public RoutineTests()
    {
        World.Reset();
        Log.ClearHistory();
        calls.Clear();
        World.CreateLoadedScene("Test");
        host = new GameObject("Host");
        runner = host.AddComponent<Runner>();
    }

    public void Dispose() => World.Reset();

    sealed class Runner : Component
    {
        protected internal override void Update() => calls.Add("Update");
        protected internal override void LateUpdate() => calls.Add("LateUpdate");
        protected internal override void OnDestroy() => calls.Add("OnDestroy");
    }

    static void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FRAME);
        }
    }

    /// <summary>What the routines logged, without the runner's own updates.</summary>
    static IEnumerable<string> RoutineCalls() => calls.Where(c => c is not ("Update" or "LateUpdate"));

    /// <summary>
    /// The first entry is logged inside the start call, before any frame. The second records the
    /// frame of resumption and whether that happened in a fixed step, which the wait cases match
    /// word for word.
    /// </summary>
    static IEnumerator Once(object? wait, string name = "resumed")
    {
        calls.Add("first step");
        yield return wait;
        calls.Add($"{name} at {Time.FrameCount}{(Time.InFixedStep ? " in fixed step" : "")}");
    }

    static IEnumerator Forever(string name)
    {
        while (true)
        {
            calls.Add(name);
            yield return null;
        }
    }

    public static TheoryData<string, string> WaitCases => new()
    {
        { "null", "resumed at 1" },
        { "frames 3", "resumed at 3" },
        { "seconds 0.5", "resumed at 5" },
        { "real seconds 0.5", "resumed at 5" },
        { "until frame 4", "resumed at 4" },
        { "while before frame 4", "resumed at 4" },
        { "fixed step", "resumed at 1 in fixed step" },
        { "end of frame", "resumed at 1" },
    };

    /// <summary>
    /// The theory data holds plain strings, so the wait object is built here, inside the running
    /// test, where its conditions read the current frame count.
    /// </summary>
    static object? MakeWait(string kind) => kind switch
    {
        "null" => null,
        "frames 3" => new WaitFrames(3),
        "seconds 0.5" => new WaitSeconds(0.5f),
        "real seconds 0.5" => new WaitRealSeconds(0.5f),
        "until frame 4" => new WaitUntil(() => Time.FrameCount >= 4),
        "while before frame 4" => new WaitWhile(() => Time.FrameCount < 4),
        "fixed step" => WaitFixedStep.Instance,
        "end of frame" => WaitEndOfFrame.Instance,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void EachWaitResumesAtItsFrame(string kind, string expected)
    {
        var routine = runner.StartRoutine(Once(MakeWait(kind)));
        // Checked before any step, which proves that the body starts within StartRoutine and not
        // in the next frame.
        Assert.Equal(new[] { "first step" }, calls);

        // Six steps go one past the latest expected frame, 5, so a late resumption would still be
        // logged and show up as a wrong frame number.
        Steps(6);

        Assert.Single(calls, expected);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitsResumeAtTheirPointsOfTheFrame()
    {
        runner.StartRoutine(Once(null, "next frame"));
        runner.StartRoutine(Once(WaitEndOfFrame.Instance, "end of frame"));
        // Drops the two "first step" entries so that the list holds just the frame's own order.
        calls.Clear();

        // The frame is driven in halves to place a "render" mark between them. A null wait resumes
        // after Update and before LateUpdate, while an end-of-frame wait resumes in EndFrame,
        // after drawing.
        World.Update(FRAME);
        calls.Add("render");
        World.EndFrame();

        Assert.Equal(new[] { "Update", "next frame at 1", "LateUpdate", "render", "end of frame at 1" }, calls);
    }

    [Fact]
    public void PausedTimeHoldsScaledWaitsButNotRealOnes()
    {
        Time.TimeScale = 0f;
        var scaled = runner.StartRoutine(Once(new WaitSeconds(0.3f), "scaled"));
        var real = runner.StartRoutine(Once(new WaitRealSeconds(0.3f), "real"));
        var fixedStep = runner.StartRoutine(Once(WaitFixedStep.Instance, "fixed"));

        // Ten paused frames are far more than the real wait's three, while scaled time stands
        // still and no fixed step runs.
        Steps(10);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        Assert.False(fixedStep.IsDone);

        Time.TimeScale = 1f;
        // Scaled time starts counting at frame 11, so 0.3 seconds ends at frame 13. The fixed wait
        // resumes in the first unpaused frame, 11, and the real one had already finished at frame
        // 3 during the pause.
        Steps(3);
        Assert.Contains("real at 3", calls);
        Assert.Contains("scaled at 13", calls);
        Assert.Contains("fixed at 11 in fixed step", calls);
    }

    [Fact]
    public void NestedIteratorRunsInPlaceAndARoutineCanBeAwaited()
    {
        static IEnumerator Child()
        {
            calls.Add($"child starts at {Time.FrameCount}");
            yield return new WaitFrames(2);
            calls.Add($"child ends at {Time.FrameCount}");
        }

        IEnumerator Parent(Routine other)
        {
            // A yielded iterator begins within the same step, so the child starts at frame 0. When
            // it ends at frame 2, the parent goes on in that same frame without losing one.
            yield return Child();
            calls.Add($"parent goes on at {Time.FrameCount}");
            // Yielding a Routine waits for one that already runs by itself. It ends at frame 4,
            // and the parent resumes in the same frame.
            yield return other;
            calls.Add($"other awaited at {Time.FrameCount}");
        }

        var other = runner.StartRoutine(Once(new WaitFrames(4), "other"));
        var parent = runner.StartRoutine(Parent(other));
        Steps(5);

        Assert.Equal(
            new[] { "first step", "child starts at 0", "child ends at 2", "parent goes on at 2", "other at 4", "other awaited at 4" },
            RoutineCalls());
        Assert.True(parent.IsDone);
    }

    [Fact]
    public void StopOneStopsOnlyIt_StopAllStopsTheRest()
    {
        var a = runner.StartRoutine(Forever("a"));
        var b = runner.StartRoutine(Forever("b"));
        runner.StopRoutine(a);
        Steps(1);
        Assert.True(a.IsDone);
        // The leading "a" and "b" come from the start calls. In the frame after the stop, "b"
        // alone runs between the two updates.
        Assert.Equal(new[] { "a", "b", "Update", "b", "LateUpdate" }, calls);

        runner.StopAllRoutines();
        calls.Clear();
        Steps(1);
        Assert.True(b.IsDone);
        Assert.Equal(new[] { "Update", "LateUpdate" }, calls);
    }

    [Fact]
    public void ARoutineCanStopAllAndStartItsSuccessor()
    {
        IEnumerator Transition(string name)
        {
            calls.Add($"{name} starts");
            yield return new WaitFrames(2);
            calls.Add($"{name} finishes");
        }

        void Begin(string name)
        {
            // Called from within the trigger's own step, this stops the trigger too, but the step
            // still runs on and starts the successor. The new routine begins after the stop and so
            // is not caught by it.
            runner.StopAllRoutines();
            runner.StartRoutine(Transition(name));
        }

        IEnumerator Trigger()
        {
            yield return null;
            Begin("second");
            yield return null;
            calls.Add("trigger resumed");
        }

        Begin("first");
        runner.StartRoutine(Trigger());
        Steps(4);

        // The trigger acts at frame 1, before "first" could finish at frame 2, and "second"
        // finishes at frame 3, within the four steps. "trigger resumed" is absent because the
        // trigger had stopped itself.
        Assert.Equal(new[] { "first starts", "second starts", "second finishes" }, RoutineCalls());
    }

    sealed class CountedBody : IEnumerator, IDisposable
    {
        int steps;

        public int Disposals { get; private set; }

        public object? Current => null;

        /// <summary>
        /// True for two calls and false on the third. One call is made at the start and one per
        /// frame, so an undisturbed routine ends in frame 2.
        /// </summary>
        public bool MoveNext() => steps++ < 2;

        public void Reset() => steps = 0;

        public void Dispose() => Disposals++;
    }

    static IEnumerator Guarded(string name, IEnumerator? nested = null)
    {
        try
        {
            // A null nested iterator is just a one-frame wait. Both yields lie inside the try
            // block, so disposing the suspended iterator runs its finally block without reaching
            // the end message.
            yield return nested;
            yield return null;
            calls.Add($"{name} ran to its end");
        }
        finally
        {
            calls.Add($"{name} finally");
        }
    }

    [Fact]
    public void AStoppedRoutinesIteratorsAreDisposedInnermostFirstAndAFinishedOneIsLeftAlone()
    {
        var stopped = runner.StartRoutine(Guarded("outer", Guarded("inner")));
        var finishing = new CountedBody();
        var stoppedBody = new CountedBody();
        runner.StartRoutine(finishing);
        var stoppedCounted = runner.StartRoutine(stoppedBody);
        // After one step both counted bodies are still suspended and the inner iterator waits at
        // its second yield, so each stop below hits a routine in progress.
        Steps(1);

        runner.StopRoutine(stopped);
        runner.StopRoutine(stoppedCounted);
        // Gives the finishing body time to end by itself, and would reveal a stopped routine that
        // still resumed.
        Steps(3);

        Assert.Equal(new[] { "inner finally", "outer finally" }, RoutineCalls());
        // The body that ran to its end is not disposed by the runner, while the stopped one is
        // disposed exactly once.
        Assert.Equal((0, 1), (finishing.Disposals, stoppedBody.Disposals));
    }

    [Fact]
    public void ARoutineStoppedFromInsideItsOwnStepIsDisposedOnceThatStepReturns()
    {
        IEnumerator StopsItself()
        {
            try
            {
                // The iterator is executing at this moment, so its disposal has to wait until the
                // step returns. That is why "after the stop" comes before "finally" and "resumed"
                // never appears.
                runner.StopAllRoutines();
                calls.Add("after the stop");
                yield return null;
                calls.Add("resumed");
            }
            finally
            {
                calls.Add("finally");
            }
        }

        runner.StartRoutine(StopsItself());
        Steps(2);

        Assert.Equal(new[] { "after the stop", "finally" }, RoutineCalls());
    }

    [Fact]
    public void DeactivatingAParentEndsRoutinesForGood()
    {
        var parent = new GameObject("Parent");
        host.Transform.SetParent(parent.Transform);
        var routine = runner.StartRoutine(Forever("tick"));

        var guarded = runner.StartRoutine(Guarded("guarded"));

        parent.SetActive(false);
        // The finally block runs within SetActive itself, before any further step.
        Assert.Equal("guarded finally", calls[^1]);
        // Activating the parent again must not revive the routines: they are finished, not paused.
        parent.SetActive(true);
        calls.Clear();
        Steps(2);

        Assert.True(routine.IsDone && guarded.IsDone);
        Assert.DoesNotContain("tick", calls);
        Assert.DoesNotContain("guarded ran to its end", calls);
    }

    [Fact]
    public void DestroyingTheObjectEndsRoutinesAtTheEndOfTheFrame()
    {
        var routine = runner.StartRoutine(Forever("tick"));
        calls.Clear();

        // Destruction is deferred, so the host still gets a full frame of Update, "tick" and
        // LateUpdate before OnDestroy. The second step shows that nothing follows.
        GameObject.Destroy(host);
        Steps(1);
        Steps(1);

        Assert.True(routine.IsDone);
        Assert.Equal(new[] { "Update", "tick", "LateUpdate", "OnDestroy" }, calls);
    }

    [Fact]
    public void StartingOnAnInactiveObjectWarnsAndReturnsAFinishedRoutine()
    {
        host.SetActive(false);

        var routine = runner.StartRoutine(Forever("tick"));

        Assert.True(routine.IsDone);
        // An empty list shows that not even the body's first step ran, although a Routine object
        // is still returned, already done.
        Assert.Empty(calls);
        Assert.True(Log.Contains(LogLevel.Warning, "Routine not started"));
    }

    [Fact]
    public void AnExceptionIsLoggedAndEndsOnlyItsRoutine()
    {
        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        var failing = runner.StartRoutine(Failing());
        var healthy = runner.StartRoutine(Forever("healthy"));
        // The condition returns false at frame 1 and throws at frame 2, so the error comes from
        // checking a wait and not from the body.
        var badCondition = runner.StartRoutine(Once(new WaitUntil(() => Time.FrameCount > 1 ? throw new InvalidOperationException("bad condition") : false)));
        Steps(3);

        Assert.True(failing.IsDone);
        Assert.True(badCondition.IsDone);
        Assert.False(healthy.IsDone);
        Assert.True(Log.Contains(LogLevel.Exception, "boom"));
        Assert.True(Log.Contains(LogLevel.Exception, "bad condition"));
        // One entry comes from the start and one from each of the three frames, so neither failure
        // cost the healthy routine a step.
        Assert.Equal(4, calls.Count(c => c == "healthy"));
    }

    [Fact]
    public void ASharedWaitInstanceTimesEveryRoutineOnItsOwn()
    {
        // The wait holds a length, and the time left belongs to each routine. With 0.2 seconds,
        // "early" from frame 0 resumes at 2 and 4, and "late" from frame 1 at 3 and 5, although
        // their waits overlap.
        var wait = new WaitSeconds(0.2f);

        IEnumerator Pulse(string name)
        {
            for (var i = 0; i < 2; i++)
            {
                yield return wait;
                calls.Add($"{name} at {Time.FrameCount}");
            }
        }

        runner.StartRoutine(Pulse("early"));
        Steps(1);
        runner.StartRoutine(Pulse("late"));
        Steps(5);

        Assert.Equal(
            new[] { "early at 2", "late at 3", "early at 4", "late at 5" },
            RoutineCalls());
    }

    [Fact]
    public void AWaitGivenANewLengthAtEachYieldWaitsThatLength()
    {
        var wait = new WaitSeconds(0f);

        IEnumerator Varying()
        {
            foreach (var seconds in new[] { 0.3f, 0.1f })
            {
                // For changes the length of the same instance and returns something to yield, so
                // one object can serve waits of different lengths. Here 0.3 seconds ends at frame
                // 3 and a further 0.1 at frame 4.
                yield return wait.For(seconds);
                calls.Add($"after {seconds} at {Time.FrameCount}");
            }
        }

        runner.StartRoutine(Varying());
        Steps(5);

        Assert.Equal(new[] { "after 0.3 at 3", "after 0.1 at 4" }, RoutineCalls());
    }

    [Fact]
    public void APooledRoutineRunsLikeAnyOtherAndItsHandleStops()
    {
        // A pooled start returns a handle instead of a Routine. It reports running until the body
        // ends, here at frame 2, and can stop the routine before that.
        var pooled = runner.StartPooledRoutine(Once(new WaitFrames(2), "pooled"));
        Assert.True(pooled.IsRunning);
        Steps(2);
        Assert.Equal(new[] { "first step", "pooled at 2" }, RoutineCalls());
        Assert.False(pooled.IsRunning);

        var forever = runner.StartPooledRoutine(Forever("a"));
        forever.Stop();
        calls.Clear();
        Steps(1);
        Assert.False(forever.IsRunning);
        Assert.Empty(RoutineCalls());
    }

    [Fact]
    public void AStaleHandleNeitherSeesNorStopsTheRoutineThatReusedItsObject()
    {
        var first = runner.StartPooledRoutine(Once(null, "first"));
        Steps(1);
        var second = runner.StartPooledRoutine(Forever("second"));
        Steps(1);

        Assert.False(first.IsRunning);
        // The first routine has ended and its pooled object may now serve the second, so stopping
        // through the old handle must do nothing.
        first.Stop();
        Steps(1);
        Assert.True(second.IsRunning);
        // One entry from the start and one from each of the two later steps. A stop that reached
        // the wrong routine would leave two.
        Assert.Equal(3, RoutineCalls().Count(c => c == "second"));
    }

    [Fact]
    public void StartingPooledRoutinesOverAndOverAllocatesOnlyTheirBodies()
    {
        var body = new Repeating();
        // Each round logs four update entries, so 23 rounds make 92. Reserving 200 keeps the list
        // from growing, and so allocating, while the cost is measured.
        calls.Capacity = 200;
        // These unmeasured rounds fill the pool. Two steps are enough for each body to end, so its
        // routine object can be reused by the next round.
        for (var i = 0; i < 3; i++)
        {
            runner.StartPooledRoutine(body.Again());
            Steps(2);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            runner.StartPooledRoutine(body.Again());
            Steps(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(23, body.Runs);
    }

    [Fact]
    public void APooledRoutineOnAnInactiveObjectDoesNotStart()
    {
        host.SetActive(false);
        var handle = runner.StartPooledRoutine(Forever("never"));
        Assert.False(handle.IsRunning);
        Assert.Empty(RoutineCalls());
    }

    /// <summary>A routine body that can be run again once it has ended, as a pooled routine's user writes one.</summary>
    sealed class Repeating : IEnumerator
    {
        int step;

        public int Runs { get; private set; }

        public object? Current => null;

        /// <summary>
        /// Rewinds the body and returns the same object, so a new run needs no new iterator. It
        /// must be called after the previous run has ended.
        /// </summary>
        public Repeating Again()
        {
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            // The first call counts a run and yields once, and the next one ends it. A run
            // therefore takes the start call and one frame.
            if (step++ == 0)
            {
                Runs++;
                return true;
            }
            return false;
        }

        public void Reset() => step = 0;
    }
}
