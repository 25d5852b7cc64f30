/*
 * Checks the rows of sliders that let a developer change a value while the game runs. AddTunable
 * returns an index, RowOf turns it into the row, and moving the row's slider calls the setter,
 * which here appends to speeds. The list therefore shows both which values were handed over and
 * how often.
 */
using System.Numerics;
using CrowdCruiser.Debug;
using Engine;

namespace Game.Tests.Debug;

public sealed class TunableManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<float> speeds = new();

    public TunableManagerTests()
    {
        World.CreateLoadedScene("Tunables");
        Application.IsDevelopmentBuild = true;
        Log.ClearHistory();
    }

    public void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        host.Dispose();
    }

    /// <summary>
    /// Usable only after a row was added in a development run, since a refused AddTunable leaves
    /// Current null.
    /// </summary>
    static TunableManager Manager => TunableManager.Current!;

    /// <summary>
    /// The slider clamps to its bounds of 2 and 12, so 99 becomes 12 and -3 becomes 2. The text is
    /// rounded to two decimals while the setter gets the full 7.125.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f, "4.00")]
    [InlineData(7.125f, 7.125f, "7.13")]
    [InlineData(99f, 12f, "12.00")]
    [InlineData(-3f, 2f, "2.00")]
    public void ARowShowsItsBoundsAndMovingTheSliderSetsTheValue(float moved, float expected, string shown)
    {
        var index = TunableManager.AddTunable("Speed", speeds.Add, 5f, 2f, 12f);
        var row = Manager.RowOf(index)!;
        Assert.Equal(("Speed", "5.00", "2.00", "12.00"), (row.NameText, row.ValueText, Text(row, Tunable.MIN_CHILD), Text(row, Tunable.MAX_CHILD)));
        // Adding a row must not call the setter, so the single value expected below can only come
        // from the move.
        Assert.Empty(speeds);

        row.Slider!.Value = moved;

        Assert.Equal(new[] { expected }, speeds);
        Assert.Equal(shown, row.ValueText);
    }

    [Fact]
    public void PressingTheSliderHandsTheValueUnderThePointerToTheSetter()
    {
        // Pointer presses reach the slider through the event system, so the scene needs one.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var index = TunableManager.AddTunable("Speed", speeds.Add, 0f, 0f, 10f);
        host.RunFrame();
        var slider = Manager.RowOf(index)!.Slider!;
        var rect = RectTransform.Of(slider.GameObject).GetScreenRect();

        host.PointerDown(new Vector2(rect.X + rect.Width * 0.75f, rect.Y + rect.Height / 2f));
        host.RunFrame();

        // Three quarters along a slider from 0 to 10 is 7.5. Two decimals of tolerance allow for
        // the screen position's rounding.
        Assert.Equal(7.5f, Assert.Single(speeds), 2);
        Assert.Equal("7.50", Manager.RowOf(index)!.ValueText);
    }

    [Fact]
    public void RemovingRowsKeepsTheOtherIndicesAndTheTemplate()
    {
        var first = TunableManager.AddTunable("a", speeds.Add, 1f, 0f, 2f);
        var second = TunableManager.AddTunable("b", speeds.Add, 1f, 0f, 2f);
        var third = TunableManager.AddTunable("c", speeds.Add, 1f, 0f, 2f);

        TunableManager.RemoveTunable(first);
        // Removing the same index twice, or one that was never given out, must do nothing and not
        // throw.
        TunableManager.RemoveTunable(first);
        TunableManager.RemoveTunable(second);
        TunableManager.RemoveTunable(42);
        var fourth = TunableManager.AddTunable("d", speeds.Add, 1f, 0f, 2f);
        host.RunFrame();
        Manager.RowOf(fourth)!.Slider!.Value = 2f;

        // The fourth row gets 3 although 0 and 1 are free again, so an old index can never point
        // to a newer row.
        Assert.Equal((0, 1, 2, 3), (first, second, third, fourth));
        Assert.Equal(2, Manager.Count);
        Assert.Null(Manager.RowOf(first));
        Assert.Equal(("c", "d"), (Manager.RowOf(third)!.NameText, Manager.RowOf(fourth)!.NameText));
        Assert.Equal(new[] { 2f }, speeds);
        var container = Manager.RowOf(third)!.Transform.Parent!;
        // The template stays as the first child, and only the two remaining rows follow it.
        Assert.Equal(new[] { TunableManager.TEMPLATE_NAME, TunableManager.ROW_NAME, TunableManager.ROW_NAME },
            container.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void TheShareTextListsTheRowsUnderTheProductAndVersion()
    {
        TunableManager.AddTunable("Speed", speeds.Add, 5f, 0f, 10f);
        var gone = TunableManager.AddTunable("Gone", speeds.Add, 1f, 0f, 10f);
        var index = TunableManager.AddTunable("Zoom", speeds.Add, 1f, 0f, 2f);
        TunableManager.RemoveTunable(gone);
        // Moved away from its starting value to show that the text lists current values, 1.50 and
        // not 1.00.
        Manager.RowOf(index)!.Slider!.Value = 1.5f;

        Assert.Equal($"{Application.ProductName} v{Application.Version}:\n    Speed: 5.00\n    Zoom: 1.50", Manager.GetShareText());
    }

    [Fact]
    public void APlayersRunBuildsNoTunable()
    {
        Application.IsDevelopmentBuild = false;

        // The index -1 stands for a refused row. The removal after it must not create a manager
        // either.
        Assert.Equal(-1, TunableManager.AddTunable("Speed", speeds.Add, 5f, 0f, 10f));
        TunableManager.RemoveTunable(0);
        Assert.Null(TunableManager.Current);
    }

    static string Text(Tunable row, string child) => row.Transform.Find(child)!.GameObject.GetComponent<Label>()!.Text;
}
