/*
 * Checks the object trees built by the UiStyle recipes and the rectangles set by the placement
 * helpers, without drawing anything. Both classes build a scene with a scaled canvas in their
 * constructor and hang the objects under test below it. The first inspects names, components,
 * colours and touch flags on the finished trees. The second compares positions and sizes with
 * values worked out from a parent of known size.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Ui;

/// <summary>The recipes' object trees: names in drawing order, the button on the named object, passive decorations.</summary>
public sealed class UiStyleTests : DataFolderFixture
{
    /// <summary>
    /// The parent of the pieces under test. It is made by ScreenRoot, so it is also a subject of
    /// the screen root test.
    /// </summary>
    readonly GameObject root;

    public UiStyleTests()
    {
        World.CreateLoadedScene("Test");
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        root = UiStyle.ScreenRoot(canvas, "Screen");
    }

    [Theory]
    [InlineData(false, "Shadow,Lip,Face,Gloss,Text")]
    [InlineData(true, "Shadow,Lip,Face,Gloss,Icon")]
    public void A_button_carries_its_button_and_only_its_face_and_rim_take_touches(bool round, string children)
    {
        var button = round
            ? UiStyle.RoundButton(root, "SettingsButton", UiGlyphs.SETTINGS, UiStyle.BlueButton)
            : UiStyle.Button(root, "NextButton", "Next", UiStyle.GreenButton);

        // Children are drawn in this order, so the shadow has to come first and the text or icon
        // last to stay visible.
        Assert.Equal(children, string.Join(",", button.Transform.Children.Select(c => c.GameObject.Name)));
        // Single also fails on a second Button further down the tree, which would compete for the
        // same touch.
        var component = Assert.Single(button.GetComponentsInChildren<Button>());
        Assert.Same(button, component.GameObject);
        var face = button.Transform.Find(UiStyle.FACE_CHILD)!.GameObject.GetComponent<Image>();
        // The button tints or swaps its target graphic, so that has to be the visible face and not
        // the image on the root.
        Assert.Same(face, component.TargetGraphic);
        // The search includes the button's own object, which comes before its children, so the
        // expected order is button and then face.
        var touchable = button.GetComponentsInChildren<Graphic>().Where(g => g.RaycastTarget).Select(g => g.GameObject.Name);
        Assert.Equal(new[] { button.Name, UiStyle.FACE_CHILD }, touchable);
    }

    [Fact]
    public void A_button_text_is_its_child_label_in_the_look()
    {
        var button = UiStyle.Button(root, "ClaimButton", "Claim", UiStyle.GoldButton);

        var text = button.Transform.Find(UiStyle.TEXT_CHILD)!.GameObject.GetComponent<Label>()!;
        Assert.Equal(("Claim", UiStyle.TITLE_FONT, UiStyle.BUTTON_TEXT_SIZE, UiStyle.Ink), (text.Text, text.Font, text.FontSize, text.Color));
        Assert.Equal(UiStyle.Gold, button.Transform.Find(UiStyle.FACE_CHILD)!.GameObject.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// At size 60 the outline is 0.08 and the shadow 0.07 of the size: 4.8 and 4.2. At size 20 that
    /// would be 1.6 and 1.4, but 2 and 3 are expected, so small texts have a lower limit. Without
    /// an outline both are 0.
    /// </summary>
    [Theory]
    [InlineData(60f, true, 4.8f, -4.2f)]
    [InlineData(20f, true, 2f, -3f)]
    [InlineData(32f, false, 0f, 0f)]
    public void Labels_are_passive_and_outlined_in_proportion_to_their_size(float size, bool outlined, float outline, float shadowY)
    {
        var label = UiStyle.Label(root, "Title", "Level Complete", new TextLook(UiStyle.TITLE_FONT, size, UiStyle.White, outlined)).GetComponent<Label>()!;

        Assert.False(label.RaycastTarget);
        Assert.Equal(outline, label.OutlineWidth, 3);
        Assert.Equal(shadowY, label.ShadowOffset.Y, 3);
        // The colours are set in the case without an outline too; only the width and the offset
        // are zero there.
        Assert.Equal(UiStyle.Ink, label.OutlineColor);
        Assert.Equal(UiStyle.TEXT_SHADOW_OPACITY, label.ShadowColor.A, 3);
    }

    [Fact]
    public void Icons_are_passive_glyphs_of_the_icon_face_and_pills_passive_shapes()
    {
        var icon = UiStyle.Icon(root, "Icon", UiGlyphs.GEM, 34f, UiStyle.Cyan).GetComponent<Label>()!;
        var pill = UiStyle.Pill(root, "GemGroup", new Vector2(160f, 60f), UiStyle.Ink, UiStyle.White, 3f);

        Assert.Equal((UiStyle.ICON_FONT, UiGlyphs.GEM, false), (icon.Font, icon.Text, icon.RaycastTarget));
        // The search covers the pill itself and its fill, so neither may catch a touch.
        Assert.All(pill.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget));
        Assert.Equal(UiStyle.FILL_CHILD, Assert.Single(pill.Transform.Children).GameObject.Name);
    }

    [Fact]
    public void A_screen_root_covers_the_canvas_with_a_canvas_group_and_a_panel_blocks_touches()
    {
        var panel = UiStyle.Panel(root, "Panel", new Vector2(480f, 440f), UiStyle.White);

        Assert.NotNull(root.GetComponent<CanvasGroup>());
        // The size is in canvas units after scaling, not in window pixels.
        Assert.Equal(new Vector2(720f, 1280f), RectTransform.Of(root).Size);
        // The panel takes touches so that they do not reach what lies behind it.
        Assert.True(panel.GetComponent<Image>()!.RaycastTarget);
        Assert.Empty(panel.Transform.Children);
    }

    [Fact]
    public void The_faces_are_registered_and_the_icon_face_loads_only_the_glyph_table()
    {
        UiStyle.RegisterFonts();

        Assert.True(FontFaces.TryGet(UiStyle.TITLE_FONT, out var title));
        Assert.Equal(UiStyle.TITLE_FONT_PATH, title.Path);
        // Null means that no glyph list is given for the text face, in contrast to the icon face
        // below.
        Assert.Null(title.Codepoints);
        Assert.True(FontFaces.TryGet(UiStyle.ICON_FONT, out var icons));
        // Duplicates are removed before counting, so a repeated codepoint cannot hide a missing
        // one.
        Assert.Equal(UiGlyphs.All.Count, icons.Codepoints!.Distinct().Count());
        // The range lies in Unicode's private use area, so no icon takes the place of an ordinary
        // letter.
        Assert.All(icons.Codepoints!, c => Assert.InRange(c, 0xF000, 0xF2FF));
    }
}

/// <summary>Placing by edge: the offset reads inwards from the named edge, and a column stacks and fits.</summary>
public sealed class UiPlacementTests : DataFolderFixture
{
    readonly GameObject parent;

    public UiPlacementTests()
    {
        World.CreateLoadedScene("Test");
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // A fixed 576 × 1280 parent, so the expected numbers do not depend on how the canvas is
        // scaled.
        parent = RectTransform.CreateChild("Parent", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(576f, 1280f));
    }

    /// <summary>
    /// For TopRight the offset (24, 40) reads left and down, giving (552, 1240). For BottomCenter x
    /// counts from the middle and y upwards, giving (298, 180). For MiddleCenter y is plain
    /// upwards, so -200 gives 440.
    /// </summary>
    [Theory]
    [InlineData(UiAlignment.TopLeft, 24f, 40f, 24f, 1280f - 40f)]
    [InlineData(UiAlignment.TopRight, 24f, 40f, 576f - 24f, 1280f - 40f)]
    [InlineData(UiAlignment.BottomCenter, 10f, 180f, 288f + 10f, 180f)]
    [InlineData(UiAlignment.MiddleCenter, 0f, -200f, 288f, 640f - 200f)]
    public void Place_pins_the_named_point_at_the_offset_from_that_edge(UiAlignment alignment, float x, float y, float pointX, float pointY)
    {
        var child = new GameObject("Child", parent.Transform).Place(alignment, new Vector2(x, y), new Vector2(80f, 60f));

        var rect = RectTransform.Of(child);
        var parentRect = RectTransform.Of(parent).Rect;
        // The object's own point named by the alignment, from the parent's lower-left corner.
        var point = rect.LocalPivotPosition - parentRect.Min;
        Assert.Equal(new Vector2(pointX, pointY), point);
        Assert.Equal(new Vector2(80f, 60f), rect.Size);
        // Anchor and pivot are the same fraction, so the child's own corner or centre is what is
        // measured from the parent's.
        Assert.Equal(rect.AnchorMin, rect.Pivot);
    }

    [Fact]
    public void Stretch_covers_the_parent_inside_the_inset()
    {
        var child = new GameObject("Child", parent.Transform).Stretch(16f);

        // The inset applies to each side, so 16 takes 32 from both the width and the height.
        Assert.Equal(new Vector2(576f - 32f, 1280f - 32f), RectTransform.Of(child).Size);
    }

    [Fact]
    public void A_column_stacks_its_children_and_grows_to_hold_them()
    {
        // The height of 10 is far too small on purpose, so the column has to grow to pass.
        var column = new GameObject("Column", parent.Transform).Place(UiAlignment.TopCenter, Vector2.Zero, new Vector2(400f, 10f)).Column(20f, new UiPadding(0f, 0f, 8f, 8f));
        for (var i = 0; i < 3; i++)
        {
            RectTransform.CreateChild("Row" + i, column, new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 100f));
        }

        // The layout runs with the canvas update, so the size is read only after forcing one.
        Canvas.ForceUpdateCanvases();

        Assert.NotNull(column.GetComponent<VerticalLayoutGroup>());
        // Top padding, three rows, the two gaps between them and bottom padding: 8 + 300 + 40 + 8
        // = 356.
        Assert.Equal(8f + 3 * 100f + 2 * 20f + 8f, RectTransform.Of(column).Size.Y);
    }
}
