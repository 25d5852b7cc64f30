/*
 * Checks how a label turns its text or number into runs, pieces that each carry a size and a bold
 * flag, and when that work allocates memory. Tests set Text, SetNumber, FontSize or RichText and
 * then read Runs, which must reflect the latest values whatever order they were set in. The
 * allocation tests do their setup and first reads before taking the thread's byte count, so only
 * the later work is measured.
 */
namespace Engine.Tests.UI;

public sealed class LabelTests : UiFixture
{
    /// <summary>
    /// Each expected run is written as text|size|bold, joined by semicolons, for a base size of 36:
    /// 70% gives 25.2 and +4 gives 40. Size tags nest, so closing the 10 inside the 20 returns to
    /// 20 and closing that returns to 36. A tag that cannot be read stays as text, while a closing
    /// tag without an opening one disappears.
    /// </summary>
    [Theory]
    [InlineData("Level 7", "Level 7|36|False")]
    [InlineData("<size=70%>x</size>5", "x|25.2|False;5|36|False")]
    [InlineData("CLAIM <size=80%>x</size>10", "CLAIM |36|False;x|28.8|False;10|36|False")]
    [InlineData("<size=20>7<size=10> Level", "7|20|False; Level|10|False")]
    [InlineData("<size=20>a<size=10>b</size>c</size>d", "a|20|False;b|10|False;c|20|False;d|36|False")]
    [InlineData("<b>Big</b> win", "Big|36|True; win|36|False")]
    [InlineData("<size=+4>up", "up|40|False")]
    [InlineData("a < b <size=x>c", "a < b <size=x>c|36|False")]
    [InlineData("</size>after", "after|36|False")]
    public void SizeTagsSplitTheTextIntoRuns(string text, string expected)
    {
        var label = new GameObject("Label").AddComponent<Label>();
        label.FontSize = 36f;
        label.Text = text;

        // The invariant culture keeps the decimal point the expected strings use, and the format
        // rounds away float noise after three decimals.
        var runs = string.Join(";", label.Runs.Select(r => FormattableString.Invariant($"{r.Text}|{r.Size:0.###}|{r.Bold}")));
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void RunsFollowTextSizeAndRichTextChanges()
    {
        var label = new GameObject("Label").AddComponent<Label>();
        label.Text = "<size=50%>x</size>";
        // The size is changed after the text was set, so the percentage must be taken from the new
        // value: 50% of 40 is 20.
        label.FontSize = 40f;
        Assert.Equal(20f, label.Runs[0].Size);

        label.RichText = false;
        Assert.Equal("<size=50%>x</size>", label.Runs[0].Text);
            }

    /// <summary>
    /// Digits are grouped in threes from the right. Only the leading group drops its zeros, so
    /// 20050 gives 20 and 050, and the minus sign is a run of its own. int.MinValue is the edge
    /// case, as its positive counterpart does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1|000")]
    [InlineData(1234567, "1|234|567")]
    [InlineData(20050, "20|050")]
    [InlineData(-4005, "-|4|005")]
    [InlineData(int.MinValue, "-|2|147|483|648")]
    public void ANumberShowsAsItsDigitGroupsAndReadsAsItsText(int number, string expected)
    {
        var label = new GameObject("Label").AddComponent<Label>();
        label.FontSize = 30f;
        label.Bold = true;
        label.SetNumber(number);

        Assert.Equal(expected, string.Join("|", label.Runs.Select(r => r.Text)));
        Assert.All(label.Runs, run => Assert.Equal((30f, true), (run.Size, run.Bold)));
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void ANumberChangingAllocatesNothingAndATextTakesOverAgain()
    {
        var label = new GameObject("Label").AddComponent<Label>();
        label.SetNumber(1);
        // Reads the runs once before measuring, so that whatever is set up on first use stays out
        // of the count.
        _ = label.Runs;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var number = 1000; number < 1100; number++)
        {
            label.SetNumber(number);
            _ = label.Runs;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        label.Text = "1099";
        // The same characters give one run as text but two as a number, 1 and 099, which shows
        // which source the label is using.
        Assert.Equal("1099", Assert.Single(label.Runs).Text);
        label.SetNumber(1099);
        Assert.Equal(2, label.Runs.Count);
        label.Text = "<size=50%>x</size>";
        // 18 is 50% of 36, the size this label has without one being set.
        Assert.Equal(("x", 18f), (label.Runs[0].Text, label.Runs[0].Size));
    }

    [Fact]
    public void ALabelAndItsCopyLayTheirFirstTextsOutWithoutGrowingALabelsList()
    {
        var label = new GameObject("Label").AddComponent<Label>();
        label.Text = "Nice job!";
        _ = label.Runs;
        var copy = GameObject.Instantiate(label.GameObject).GetComponent<Label>()!;
        Assert.Equal("Nice job!", Assert.Single(copy.Runs).Text);
        var fresh = new GameObject("Fresh").AddComponent<Label>();
        fresh.Text = "Amazing!";
        // All texts are set before the count is taken, so the measured part is only the first
        // layout of each text. The copy comes from a label that already had runs and must still
        // show its own text.
        copy.Text = "Godlike!";

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counts go into a value tuple and are asserted after the measurement, because the
        // assertions themselves may allocate.
        var runs = (fresh.Runs.Count, copy.Runs.Count);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((1, 1), runs);
    }

    [Fact]
    public void OutlineAndShadowAreOffUntilGivenAndTheFaceIsTheDefault()
    {
        var label = new GameObject("Label").AddComponent<Label>();

        Assert.Null(label.Font);
        Assert.False(label.HasOutline);
        Assert.False(label.HasShadow);

        label.OutlineWidth = 3f;
        label.ShadowOffset = new System.Numerics.Vector2(0f, -4f);
        Assert.True(label.HasOutline);
        Assert.True(label.HasShadow);

        // A clear colour alone turns the shadow off, although its offset is still set. The
        // negative width is held at zero.
        label.OutlineColor = Color.Clear;
        label.ShadowColor = Color.Clear;
        label.OutlineWidth = -1f;
        Assert.Equal(0f, label.OutlineWidth);
        Assert.False(label.HasOutline);
        Assert.False(label.HasShadow);
    }
}
