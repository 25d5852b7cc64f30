/*
 * Sets up a canvas with a column of two rows, lays it out while shown, then switches off two
 * branches and changes something to see where the hidden Transforms end up. The constructor leaves
 * each test with branches that were placed once and then hidden. Make applies one change, a forced
 * layout follows, and AssertAsLaidOutWhole walks the tree with Collect, comparing each Transform
 * with the pivot place its rectangle computes.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// The layout walks only what is shown; hidden branches are placed again only where they went out
/// of step. Whatever happens to a hidden branch, its Transforms must end where a layout of every
/// branch puts them.
/// </summary>
public sealed class HiddenBranchLayoutTests : UiFixture
{
    /// <summary>
    /// Decides the height of the row that holds panel and badge, so raising its PreferredHeight
    /// moves what lies inside that row.
    /// </summary>
    readonly LayoutElement firstRow;
    readonly GameObject panel;
    readonly GameObject inner;
    readonly GameObject badge;
    /// <summary>
    /// Stands directly under the canvas, outside the column, and serves as the second hidden parent
    /// that objects are moved or copied into.
    /// </summary>
    readonly GameObject side;

    public HiddenBranchLayoutTests()
    {
        var column = Box("Column", CanvasObject, new Vector2(20f, -30f), new Vector2(300f, 600f), image: false);
        var group = column.AddComponent<VerticalLayoutGroup>();
        // Lets the group set row heights from PreferredHeight. Without it the rows would keep
        // their own height of 100 and growing firstRow would change nothing.
        group.ControlChildHeight = true;
        group.Spacing = 10f;
        var row = Box("Row0", column, Vector2.Zero, new Vector2(100f, 100f));
        firstRow = row.AddComponent<LayoutElement>();
        firstRow.PreferredHeight = 100f;
        Box("Row1", column, Vector2.Zero, new Vector2(100f, 100f)).AddComponent<LayoutElement>().PreferredHeight = 80f;
        panel = Stretched("Panel", row);
        inner = Box("Inner", panel, new Vector2(-10f, 10f), new Vector2(50f, 40f));
        var innerRect = RectTransform.Of(inner);
        // Ties inner to the panel's bottom right corner. The panel fills the row, so inner moves
        // whenever the row's height changes.
        innerRect.AnchorMin = innerRect.AnchorMax = new Vector2(1f, 0f);
        Box("Leaf", inner, new Vector2(5f, 5f), new Vector2(10f, 10f));
        badge = Box("Badge", row, new Vector2(40f, 0f), new Vector2(20f, 20f));
        side = Stretched("Side", CanvasObject);
        // The order matters: this layout places the branches while they are shown, and the one
        // after hiding them settles the tree. A later change then starts from places that were
        // right before it.
        Canvas.ForceUpdateCanvases();
        panel.SetActive(false);
        side.SetActive(false);
        Canvas.ForceUpdateCanvases();
    }

    public enum Change
    {
        ArrangedParentGrows,
        ChildCreatedWhileHidden,
        RectangleAddedWhileHidden,
        MovedToAnotherHiddenParent,
        CopiedIntoAHiddenBranch,
        MovedWhileShownThenHidden,
        ScreenResized,
    }

    [Theory]
    [InlineData(Change.ArrangedParentGrows)]
    [InlineData(Change.ChildCreatedWhileHidden)]
    [InlineData(Change.RectangleAddedWhileHidden)]
    [InlineData(Change.MovedToAnotherHiddenParent)]
    [InlineData(Change.CopiedIntoAHiddenBranch)]
    [InlineData(Change.MovedWhileShownThenHidden)]
    [InlineData(Change.ScreenResized)]
    public void HiddenBranchesEndWhereALayoutOfEveryBranchPutsThem(Change change)
    {
        // Checked first while panel and side are still hidden, since showing them beforehand would
        // let the ordinary layout place them. The second round makes sure that showing them leaves
        // the places right.
        Make(change);
        Canvas.ForceUpdateCanvases();
        AssertAsLaidOutWhole();

        panel.SetActive(true);
        side.SetActive(true);
        Canvas.ForceUpdateCanvases();
        AssertAsLaidOutWhole();
    }

    [Fact]
    public void AHiddenObjectFollowsItsArrangedParentAtTheNextLayout()
    {
        var before = inner.Transform.Position;

        firstRow.PreferredHeight = 300f;
        Canvas.ForceUpdateCanvases();

        // The row's top stays while its height goes from 100 to 300. The panel's centre drops by
        // 100 and its bottom edge lies another 100 further from that centre, so inner falls by 200
        // though it is hidden.
        Assert.Equal(before.Y - 200f, inner.Transform.Position.Y, 3);
    }

    void Make(Change change)
    {
        switch (change)
        {
            case Change.ArrangedParentGrows:
                firstRow.PreferredHeight = 250f;
                break;
            case Change.ChildCreatedWhileHidden:
                var added = new GameObject("Added", inner.Transform);
                var rect = RectTransform.Of(added);
                rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0f);
                rect.AnchoredPosition = new Vector2(7f, 3f);
                break;
            case Change.RectangleAddedWhileHidden:
                // The object has a plain Transform with a position of its own before it gets a
                // rectangle, so the two have to be brought into step while hidden.
                var plain = new GameObject("Plain", inner.Transform);
                plain.Transform.LocalPosition = new Vector3(3f, 4f, 0f);
                plain.AddComponent<RectTransform>();
                break;
            case Change.MovedToAnotherHiddenParent:
                // Leaf goes from a parent of 50 × 40 to one that fills the canvas, so its anchors
                // now refer to a different rectangle.
                inner.Transform.Find("Leaf")!.SetParent(side.Transform);
                break;
            case Change.CopiedIntoAHiddenBranch:
                GameObject.Instantiate(inner, side.Transform);
                break;
            case Change.MovedWhileShownThenHidden:
                // Writes the Transform directly instead of the AnchoredPosition and hides the
                // badge before a layout runs. The check only asks that Transform and rectangle
                // agree afterwards, whichever of them gave way.
                badge.Transform.LocalPosition = new Vector3(999f, 999f, 0f);
                badge.SetActive(false);
                break;
            case Change.ScreenResized:
                Screen.SetSize(720, 1280);
                break;
        }
    }

    static GameObject Stretched(string name, GameObject parent)
    {
        // Zero size with anchors on opposite corners means the rectangle fills its parent and
        // follows its size.
        var gameObject = Box(name, parent, Vector2.Zero, Vector2.Zero, image: false);
        var rect = RectTransform.Of(gameObject);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return gameObject;
    }

    /// <summary>Every rectangle under the canvas (through rectangles) has its Transform at its pivot's place, shown or hidden.</summary>
    void AssertAsLaidOutWhole()
    {
        var rects = new List<RectTransform>();
        Collect(CanvasObject.Transform, rects);
        // Guards against a walk that finds nothing, which would let the loop below pass without
        // checking.
        Assert.NotEmpty(rects);
        foreach (var rect in rects)
        {
            var position = rect.Transform.LocalPosition;
            Assert.True(new Vector2(position.X, position.Y) == rect.LocalPivotPosition, $"{rect.Name} at {position}, its pivot at {rect.LocalPivotPosition}");
        }
    }

    static void Collect(Transform parent, List<RectTransform> into)
    {
        foreach (var child in parent.Children)
        {
            // Stops at a child without a rectangle, so anything beneath such a child is left out
            // of the check.
            if (child.GameObject.RectOrNull is { } rect)
            {
                into.Add(rect);
                Collect(child, into);
            }
        }
    }
}
