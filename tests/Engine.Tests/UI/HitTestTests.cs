/*
 * Checks which element a screen point hits when elements overlap, are hidden, masked, grouped,
 * rotated or scaled. Each test builds boxes around the canvas centre, turns canvas offsets into
 * screen points with At and asks EventSystem for the top hit or for the whole list from top to
 * bottom. The hiding cases first prove that the element is hit, then switch off one thing and
 * expect the touch to reach what lies behind.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class HitTestTests : UiFixture
{
    readonly List<RaycastResult> hits = new();

    [Fact]
    public void TopMostElementWinsAcrossSiblingsAndCanvasOrder()
    {
        var below = Box("Below", CanvasObject, Vector2.Zero, new Vector2(200f, 200f));
        var above = Box("Above", CanvasObject, Vector2.Zero, new Vector2(100f, 100f));

        EventSystem.RaycastAll(At(0f, 0f), hits);
        Assert.Equal(new[] { above, below }, hits.Select(h => h.GameObject));
        // 80 is beyond the upper box, which reaches 50 from the centre, but inside the lower one,
        // which reaches 100.
        Assert.Equal(below, EventSystem.RaycastTop(At(80f, 0f)));

        // A second root canvas, made later, covers the first one until its SortingOrder drops to
        // -1. Its box is then still under the point but no longer on top.
        var popupObject = new GameObject("Popup");
        var popup = popupObject.AddComponent<Canvas>();
        var cover = Box("Cover", popupObject, Vector2.Zero, new Vector2(50f, 50f));
        Assert.Equal(cover, EventSystem.RaycastTop(At(0f, 0f)));

        popup.SortingOrder = -1;
        Assert.Equal(above, EventSystem.RaycastTop(At(0f, 0f)));
    }

    [Fact]
    public void ChildrenLieOverTheirParentAndLaterBranchesOverEarlierOnes()
    {
        var panel = Box("Panel", CanvasObject, Vector2.Zero, new Vector2(300f, 300f));
        var first = Box("First", panel, new Vector2(-20f, 0f), new Vector2(200f, 200f));
        var inner = Box("Inner", first, Vector2.Zero, new Vector2(50f, 50f));
        var second = Box("Second", panel, new Vector2(40f, 0f), new Vector2(100f, 100f));

        EventSystem.RaycastAll(At(0f, 0f), hits);

        // At x = 0 the four boxes overlap: second spans -10 to 90, inner -45 to 5, first -120 to
        // 80. The later sibling comes before the whole earlier branch, even before inner, which is
        // nested just as deep or deeper.
        Assert.Equal(new[] { second, inner, first, panel }, hits.Select(h => h.GameObject));
        // -40 is left of second, which starts at -10, so inner is on top. -100 is left of inner
        // too, which leaves first.
        Assert.Equal(inner, EventSystem.RaycastTop(At(-40f, 0f)));
        Assert.Equal(first, EventSystem.RaycastTop(At(-100f, 0f)));
    }

    public enum Hide
    {
        GroupNotBlocking,
        ParentGroupNotBlocking,
        RootCanvasDisabled,
        NestedCanvasDisabled,
        ObjectInactive,
        ParentInactive,
        GraphicDisabled,
        NotARaycastTarget,
        OutsideMask,
    }

    [Theory]
    [InlineData(Hide.GroupNotBlocking)]
    [InlineData(Hide.ParentGroupNotBlocking)]
    [InlineData(Hide.RootCanvasDisabled)]
    [InlineData(Hide.NestedCanvasDisabled)]
    [InlineData(Hide.ObjectInactive)]
    [InlineData(Hide.ParentInactive)]
    [InlineData(Hide.GraphicDisabled)]
    [InlineData(Hide.NotARaycastTarget)]
    [InlineData(Hide.OutsideMask)]
    public void HiddenElementsLetTouchesThrough(Hide how)
    {
        var backdrop = Box("Backdrop", CanvasObject, Vector2.Zero, new Vector2(400f, 400f));
        var panel = Box("Panel", CanvasObject, Vector2.Zero, new Vector2(300f, 300f), image: false);
        var element = Box("Element", panel, new Vector2(50f, 0f), new Vector2(100f, 100f));
        // Proves the element is hit before anything is hidden; otherwise a misplaced element would
        // let the final check pass for the wrong reason.
        Assert.Equal(element, EventSystem.RaycastTop(At(50f, 0f)));

        switch (how)
        {
            case Hide.GroupNotBlocking:
                element.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Hide.ParentGroupNotBlocking:
                panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Hide.RootCanvasDisabled:
                Canvas.Enabled = false;
                // The backdrop belongs to the same canvas and goes with it, so nothing at all is
                // expected under the point.
                backdrop = null;
                break;
            case Hide.NestedCanvasDisabled:
                // The nested canvas takes only the panel's branch out; the backdrop on the outer
                // canvas must still be hit.
                panel.AddComponent<Canvas>().Enabled = false;
                break;
            case Hide.ObjectInactive:
                element.SetActive(false);
                break;
            case Hide.ParentInactive:
                panel.SetActive(false);
                break;
            case Hide.GraphicDisabled:
                element.GetComponent<Image>()!.Enabled = false;
                break;
            case Hide.NotARaycastTarget:
                element.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case Hide.OutsideMask:
                // The element sticks out of the panel's right edge; the mask keeps its inner half.
                panel.AddComponent<RectMask>();
                // The panel's right edge is at 150 and the element now spans 100 to 200. 120 is
                // inside both and hits the element; 180 is inside the element but cut off by the
                // mask, and falls to the backdrop, which reaches 200.
                RectTransform.Of(element).AnchoredPosition = new Vector2(150f, 0f);
                Assert.Equal(element, EventSystem.RaycastTop(At(120f, 0f)));
                Assert.Equal(backdrop, EventSystem.RaycastTop(At(180f, 0f)));
                // Leaves before the shared check, because the point at 50 no longer lies on the
                // element and would say nothing about the mask.
                return;
        }
        Assert.Equal(backdrop, EventSystem.RaycastTop(At(50f, 0f)));
    }

    [Fact]
    public void IgnoreParentGroupsRestoresBlockingAndOpacity()
    {
        var panel = Box("Panel", CanvasObject, Vector2.Zero, new Vector2(300f, 300f), image: false);
        var parentGroup = panel.AddComponent<CanvasGroup>();
        parentGroup.BlocksRaycasts = false;
        parentGroup.Alpha = 0.5f;
        var element = Box("Element", panel, Vector2.Zero, new Vector2(100f, 100f));
        var group = element.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;

        // The result is null and not the panel, since the panel was built without an image.
        Assert.Null(EventSystem.RaycastTop(At(0f, 0f)));
        // Opacities multiply along the hierarchy, 0.5 × 0.5 = 0.25, and one group that does not
        // block is enough to stop the element from blocking.
        Assert.Equal(new GroupState(0.25f, false, true), CanvasGroup.Evaluate(element));

        // From here only the element's own group counts, so opacity returns to 0.5 and blocking to
        // true although the parent group is unchanged.
        group.IgnoreParentGroups = true;
        Assert.Equal(element, EventSystem.RaycastTop(At(0f, 0f)));
        Assert.Equal(new GroupState(0.5f, true, true), CanvasGroup.Evaluate(element));
    }

    [Fact]
    public void RotatedAndScaledElementsAreHitInTheirOwnShape()
    {
        var bar = Box("Bar", CanvasObject, Vector2.Zero, new Vector2(200f, 20f));
        Assert.Equal(bar, EventSystem.RaycastTop(At(90f, 0f)));

        // A quarter turn about the centre makes the 200 × 20 bar 20 wide and 200 high, so the
        // point at 90 has to move from the x axis to the y axis to hit it.
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Assert.Null(EventSystem.RaycastTop(At(90f, 0f)));
        Assert.Equal(bar, EventSystem.RaycastTop(At(0f, 90f)));

        // Scale works along the bar's own length, which now points up. It reaches only 50 from the
        // centre, and 90 misses.
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        Assert.Null(EventSystem.RaycastTop(At(0f, 90f)));
    }

    [Fact]
    public void PointerOverUiFollowsThePointer()
    {
        Box("Button", CanvasObject, Vector2.Zero, new Vector2(100f, 100f));
        RawInput.SetPointerPosition(At(0f, 0f));
        Assert.True(Events.IsPointerOverUI());
        // No frame is stepped between moving the pointer and asking, so the answer has to come
        // from the present position, here outside a box that reaches 50 from the centre.
        RawInput.SetPointerPosition(At(200f, 200f));
        Assert.False(Events.IsPointerOverUI());
    }
}
