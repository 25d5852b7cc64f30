/*
 * Guards what other code relies on in the built HUD: child paths, component types, drawing order,
 * touch handling and bounds. The fixture builds the layout, and most tests inspect it without
 * showing any element, so inactive children are searched too. The tap test alone initialises the
 * scene and shows elements, since it asks the event system about real screen positions. Renaming
 * or moving a child in the layout means changing the paths here as well.
 */
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Screens.Hud;

/// <summary>The HUD's layout contract: the named children with their components, passive parts, all on screen.</summary>
public sealed class HudLayoutTests : HudFixture
{
    /// <summary>
    /// Pairs a path below the canvas with the name of a component expected there. The types are
    /// given by name so each row is plain text, and nameof keeps them in step with a renamed class.
    /// </summary>
    public static TheoryData<string, string> NamedParts => new()
    {
        { "ProgressBar", nameof(ProgressBar) },
        { "ProgressBar/Fill", nameof(Image) },
        { "ProgressBar/HighscoreMarker", nameof(CanvasGroup) },
        { "ProgressBar/HighscoreMarker/Rectangle/Text", nameof(Label) },
        { "ProgressBar/CurrentLevel", nameof(Label) },
        { "ProgressBar/NextLevel", nameof(Label) },
        { "ScoreGroup", nameof(ScoreGroup) },
        { "ScoreGroup/Text", nameof(CanvasGroup) },
        { "ScoreGroup/HighscoreGroup", nameof(CanvasGroup) },
        { "ScoreGroup/HighscoreGroup/Text", nameof(Label) },
        { "ScoreGroup/VerbalReward", nameof(AnimatedUiElement) },
        { "ScoreGroup/AddedScore", nameof(AnimatedUiElement) },
        { "ScoreGroup/AddedScore/Score", nameof(Label) },
        { "ScoreGroup/AddedScore/PlusSign", nameof(Label) },
        { "LevelNumberIndicator", nameof(LevelNumberIndicator) },
        { "LevelNumberIndicator/Text", nameof(Label) },
        { "InGameMenu", nameof(InGameMenu) },
        { "InGameMenu/SkipButton", nameof(SkipLevelButton) },
        { "InGameMenu/RestartButton", nameof(Button) },
        { "InGameMenu/Joystick/Background", nameof(Image) },
        { "InGameMenu/Joystick/Handle", nameof(Image) },
        { "BonusLevelGroup", nameof(BonusLevelGroup) },
        { "Inventory/Gems", nameof(GemGroup) },
        { "Inventory/Gems/Text", nameof(Label) },
        { "Inventory/Gems/Icon", nameof(Label) },
        { "Inventory/Keys", nameof(KeyGroup) },
        { "Inventory/Keys/Key3/Active", nameof(Label) },
        { "Inventory/Keys/Key3/Inactive", nameof(Label) },
    };

    /// <summary>
    /// Sibling order is drawing order, so the list is compared in sequence. Inventory comes last
    /// and is a bare container: the elements are its Gems and Keys children, which is why it is
    /// left out of the canvas group check.
    /// </summary>
    [Fact]
    public void The_canvas_holds_the_elements_in_drawing_order_each_with_its_canvas_group()
    {
        var children = CanvasObject.Transform.Children.Select(c => c.GameObject).ToList();

        Assert.Equal(new[] { "ProgressBar", "ScoreGroup", "LevelNumberIndicator", "InGameMenu", "BonusLevelGroup", "Inventory" }, children.Select(c => c.Name));
        Assert.All(children.Take(5), c => Assert.NotNull(c.GetComponent<CanvasGroup>()));
        Assert.Null(children[^1].GetComponent<UiElement>());
    }

    [Theory]
    [MemberData(nameof(NamedParts))]
    public void Every_named_part_exists_with_its_component(string path, string component)
    {
        var part = CanvasObject.Transform.Find(path);

        Assert.NotNull(part);
        // Compares the exact type name, so a subclass of the expected component does not count.
        Assert.Contains(part!.GameObject.GetComponents<Component>(), c => c.GetType().Name == component);
    }

    [Fact]
    public void Only_the_buttons_take_touches_and_edge_rows_keep_clear_of_a_notch()
    {
        // Collects each graphic that can catch a touch. Having a button on itself or on a parent
        // is enough, so a label inside a button passes.
        var touchable = CanvasObject.GetComponentsInChildren<Graphic>(includeInactive: true).Where(g => g.RaycastTarget).Select(g => g.GameObject);

        Assert.All(touchable, g => Assert.True(g.GetComponentInParent<Button>() != null, g.Name + " takes touches"));
        // A part without a canvas group passes here, as it has none that could block touches.
        Assert.All(new[] { "ScoreGroup/Text", "ScoreGroup/HighscoreGroup", "ScoreGroup/VerbalReward", "ScoreGroup/AddedScore" },
            path => Assert.False(Child(path).GetComponent<CanvasGroup>()?.BlocksRaycasts ?? false, path));
        Assert.All(new[] { "ProgressBar", "ScoreGroup/Text", "ScoreGroup/HighscoreGroup", "LevelNumberIndicator", "InGameMenu/SkipButton", "InGameMenu/RestartButton", "Inventory/Gems", "Inventory/Keys" },
            path => Assert.NotNull(Child(path).GetComponent<SafeAreaUiElement>()));
        // Both buttons are animated elements too, and need this flag besides their Button.
        Assert.All(new[] { "InGameMenu/SkipButton", "InGameMenu/RestartButton" }, path => Assert.True(Child(path).GetComponent<AnimatedUiElement>()!.clickable));
    }

    [Fact]
    public void A_tap_over_the_hud_before_the_level_starts_is_not_over_ui()
    {
        InitScene();
        // The calls differ in their type argument, so each is wrapped in an action to be run in
        // one loop.
        foreach (var show in new Action[] { () => Manager.Show<ProgressBar>(), () => Manager.Show<ScoreGroup>(), () => Manager.Show<LevelNumberIndicator>() })
        {
            show();
        }
        // The gem counter is set up directly here and not shown through the manager like the other
        // three.
        Child("Inventory/Gems").GetComponent<GemGroup>()!.Init();
        Run(FRAME);

        foreach (var path in new[] { "ProgressBar/Fill", "ScoreGroup/Text", "LevelNumberIndicator/Text", "Inventory/Gems/Icon" })
        {
            // Tests the middle of each part as it lies on screen, where a graphic that caught
            // touches would be hit. If one did, the tap that should start the level would count as
            // a tap on the UI.
            var centre = RectTransform.Of(Child(path)).GetScreenRect().Center;
            Assert.False(EventSystem.IsOverUI(centre), path);
        }
    }

    [Fact]
    public void Everything_lies_inside_the_reference_screen()
    {
        // Lets a frame pass before the rectangles are measured.
        Run(FRAME);

        // Inactive parts are measured too, since they may be shown later. The canvas itself is
        // left out, as only its contents are in question.
        foreach (var rect in CanvasObject.GetComponentsInChildren<RectTransform>(includeInactive: true).Where(r => r.GameObject != CanvasObject))
        {
            var screen = rect.GetScreenRect();
            // The screen is 576 by 1280, with 0.01 of slack on each side so that float rounding at
            // an edge does not fail a part that fits.
            Assert.True(screen.X >= -0.01f && screen.Y >= -0.01f && screen.XMax <= 576.01f && screen.YMax <= 1280.01f, $"{rect.Name} lies at {screen}");
        }
    }
}
