/*
 * Drives AnimatedUiElement through its appear, disappear, importance, press and toggle sequences,
 * checking scale, rotation and the current sequence at chosen moments. Run advances the time,
 * PointerAtCentre presses or releases over the button, and Sounds collects the clicks played. The
 * constructor puts a screen on display to hold the buttons, because an importance animation does
 * not start under a hidden one. The durations passed to Run are tuned to the sequences' timings,
 * so a change to those timings must be matched here.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;
using Importance = CrowdCruiser.Ui.AnimatedUiElement.Importance;
using SequenceType = CrowdCruiser.Ui.AnimatedUiElement.SequenceType;

namespace Game.Tests.Ui;

public sealed class AnimatedUiElementTests : UiFixture
{
    readonly RecordingElement screen;

    public AnimatedUiElementTests()
    {
        InitScene();
        screen = AddElement<RecordingElement>("Screen");
        // Shown without a transition, so the screen counts as displayed before a test adds its
        // button.
        Manager.Show(screen, animated: false);
    }

    [Fact]
    public void AnElementThatDoesNotAppearMovesOnlyWhenForced()
    {
        var button = AddAnimatedButton(screen.GameObject);
        // With this off, the unforced calls below must leave the scale untouched and start no
        // sequence.
        button.doAppear = false;

        button.Appear();
        button.Disappear();
        button.SetInvisible();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(button.IsAnimating);

        button.Appear(force: true);
        // A forced appearance takes its starting pose at once, flat in X and Y with Z kept at 1.
        // Disappearing, in contrast, ends at zero on all three axes.
        Assert.Equal(new Vector3(0f, 0f, 1f), button.Transform.LocalScale);
        Assert.Equal(SequenceType.APPEAR, button.CurrentSequenceType);
        Run(0.7f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        button.Disappear(force: true);
        Run(0.18f);
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
    }

    [Fact]
    public void AppearingAndDisappearingOverAndOverReusesTheAnimationsAndAllocatesNothing()
    {
        var button = AddAnimatedButton(screen.GameObject);
        // A warm-up round: the animations are built here, before measuring starts, so the loop
        // below can only reuse them.
        button.Appear();
        button.Disappear();
        Run(0.2f);

        // The counter covers this thread alone, so allocations made by other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            button.Appear();
            Run(0.7f);
            button.Disappear();
            Run(0.2f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
        Assert.False(button.IsAnimating);
    }

    [Fact]
    public void AnImportantElementStartsItsPulseAThirdOfASecondIntoItsAppearance()
    {
        var button = AddAnimatedButton(screen.GameObject, Importance.HIGH);

        button.Appear();
        // At 0.3 s the appearance is still current. The next 0.06 s passes the third of a second,
        // where the pulse takes over; the scale is exactly one there because the pulse opens with
        // a wait.
        Run(0.3f);
        Assert.Equal(SequenceType.APPEAR, button.CurrentSequenceType);
        Run(0.06f);

        Assert.Equal(SequenceType.HIGH, button.CurrentSequenceType);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void AHighPulsePressedFreezesSqueezesClicksAndRestartsFromItsWaitOnRelease()
    {
        var button = AddAnimatedButton(screen.GameObject, Importance.HIGH);
        button.PlayImportanceAnimation();
        // Long enough to get past the pulse's wait and into its growth.
        Run(1.1f);
        // Kept so that the pause and the later restart can be checked on this very sequence.
        var pulse = button.RunningSequence!;
        Assert.True(button.Transform.LocalScale.X > 1f);

        PointerAtCentre(held: true);
        // The pointer has to stay held while time runs, or the squeeze would be released before it
        // reaches 0.9.
        Run(0.12f, held: true);

        Assert.False(pulse.IsPlaying);
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 4);
        // Comparing the whole list also proves that the press clicked once, before the release.
        Assert.Equal(new[] { AnimatedUiElement.CLICK_SOUND }, Sounds);

        PointerAtCentre(held: false);
        Assert.True(pulse.IsPlaying);
        // Half a second after release the scale is back at one and still waiting. Growth shows
        // only after 0.6 s more, about the same 1.1 s as at first, so the pulse began again and
        // did not resume midway.
        Run(0.5f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
        Run(0.6f);
        Assert.True(button.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void APressInsideANonInteractableGroupNeitherSqueezesNorPausesButClicks()
    {
        var button = AddAnimatedButton(screen.GameObject, Importance.HIGH);
        button.PlayImportanceAnimation();
        // The group blocks the squeeze and the pause but not the click sound, so the pulse keeps
        // playing under the finger.
        screen.CanvasGroup.Interactable = false;

        PointerAtCentre(held: true);
        Run(0.12f, held: true);

        Assert.True(button.RunningSequence!.IsPlaying);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(new[] { AnimatedUiElement.CLICK_SOUND }, Sounds);
    }

    [Fact]
    public void APressStopsAnAppearanceAndTheReleaseSpringsBack()
    {
        var button = AddAnimatedButton(screen.GameObject);
        button.Appear();
        Run(0.1f);

        PointerAtCentre(held: true);
        // The press ends the appearance partway, with the button not yet full size. The release
        // must therefore animate to scale one itself, or the button would stay small.
        Assert.False(button.IsAnimating);
        PointerAtCentre(held: false);
        Run(0.12f);

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void ASuperElementWigglesAndComesBackStraight()
    {
        var button = AddAnimatedButton(screen.GameObject);

        // Setting the importance is enough to start the animation, as the screen is already on
        // display.
        button.SetImportance(Importance.SUPER);
        Run(0.5f);
        Assert.Equal(SequenceType.SUPER, button.CurrentSequenceType);
        Assert.NotEqual(0f, button.Transform.LocalEulerAngles.Z);
        Assert.True(button.Transform.LocalScale.X > 1f);

        // Stopped in mid-wiggle, so both the scale and the rotation have to be reset here.
        button.KillAnimation();
        Assert.False(button.IsAnimating);
        Assert.Equal((Vector3.One, Quaternion.Identity), (button.Transform.LocalScale, button.Transform.LocalRotation));
    }

    [Fact]
    public void TheImportanceAnimationWaitsForTheElementToBeOnDisplay()
    {
        var button = AddAnimatedButton(screen.GameObject);
        // Hidden before the importance is set, so the request arrives while the button is off
        // display and must not start a sequence.
        Manager.Hide(screen, animated: false);

        button.SetImportance(Importance.HIGH);

        Assert.False(button.IsAnimating);
    }

    [Fact]
    public void AToggleBouncesAndResumesTheImportanceAnimation()
    {
        var button = AddAnimatedButton(screen.GameObject, Importance.HIGH);

        button.OnToggle();
        Run(0.06f);
        Assert.Equal(SequenceType.TOGGLE, button.CurrentSequenceType);
        Assert.True(button.Transform.LocalScale.X < 1f);
        // Half a second after the toggle, the bounce has handed back to the HIGH pulse, which is
        // in its opening wait and so at scale one.
        Run(0.44f);

        Assert.Equal(SequenceType.HIGH, button.CurrentSequenceType);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }
}
