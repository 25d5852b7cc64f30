/*
 * Checks how RichText turns marked-up text into runs, each carrying its own text, size and colour.
 * The cases cover plain, nested, stray and malformed tags, the allocation cost of parsing into a
 * reused list, and the Runs that a TextMesh derives from its settings. The allocation tests depend
 * on call order: a first parse warms things up, then the measured one runs between two readings of
 * the thread's allocation counter.
 */
namespace Engine.Tests.Rendering;

public sealed class RichTextTests
{
    /// <summary>
    /// The base size is 30, so 80% gives 24 and +6 gives 36. A closing tag with nothing open
    /// disappears, while an unknown, empty or unfinished tag stays as literal text. Expected runs
    /// are joined with "; ", so the double space before "Level" includes the run's own leading
    /// space.
    /// </summary>
    [Theory]
    [InlineData("<size=20>7<size=10> Level", "7|20;  Level|10")]
    [InlineData("<size=10>L.</size>3", "L.|10; 3|30")]
    [InlineData("CLAIM <size=80%>x</size>10", "CLAIM |30; x|24; 10|30")]
    [InlineData("<size=+6>big</size>", "big|36")]
    [InlineData("plain", "plain|30")]
    [InlineData("a < b", "a < b|30")]
    [InlineData("<size=abc>x", "<size=abc>x|30")]
    [InlineData("<size=20", "<size=20|30")]
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>|30")]
    [InlineData("</size>x", "x|30")]
    [InlineData("<size=>x", "<size=>x|30")]
    public void SizeTagsSplitTheTextIntoRuns(string text, string expected)
    {
        var runs = RichText.Parse(text, 30f, Color.White);

        Assert.Equal(expected, string.Join("; ", runs.Select(r => $"{r.Text}|{r.Size:0.##}")));
    }

    [Fact]
    public void TextWithoutTagsIsOneRunOfItselfAndAllocatesNothing()
    {
        var runs = new List<TextRun>();
        // This unmeasured call lets the list grow and one-time setup happen, so the second call
        // shows the steady cost. Finding a single run afterwards also proves that Parse replaces
        // the list's old contents.
        RichText.Parse("12345", 30f, Color.Yellow, runs);

        var before = GC.GetAllocatedBytesForCurrentThread();
        RichText.Parse("12345", 30f, Color.Yellow, runs);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new TextRun("12345", 30f, Color.Yellow, false, false), Assert.Single(runs));
    }

    [Fact]
    public void PreparedTaggedTextParsesWithoutAllocating()
    {
        var runs = new List<TextRun>();
        RichText.Parse("<size=20>730<size=10> Level", 30f, Color.White, runs);
        // Prepare takes neither size nor colour, so the parse below can still apply yellow without
        // allocating. The different number, 731, keeps the warm-up text from standing in for the
        // prepared one.
        RichText.Prepare("<size=20>731<size=10> Level");

        var before = GC.GetAllocatedBytesForCurrentThread();
        RichText.Parse("<size=20>731<size=10> Level", 30f, Color.Yellow, runs);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal([new TextRun("731", 20f, Color.Yellow, false, false), new TextRun(" Level", 10f, Color.Yellow, false, false)], runs);
    }

    [Fact]
    public void ColourTagsNestAndMalformedOnesStayText()
    {
        // Closing green returns to the enclosing red, not to the base white. The bad last tag
        // becomes a fourth run of literal text.
        var runs = RichText.Parse("<color=#FF0000>red<color=#00FF0080>green</color>red</color><color=#XYZ>", 10f, Color.White);

        Assert.Equal(4, runs.Count);
        Assert.Equal(Color.Red, runs[0].Color);
        // The eight-digit form ends with alpha: hex 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(0f, 1f, 0f, 128 / 255f), runs[1].Color);
        Assert.Equal(Color.Red, runs[2].Color);
        Assert.Equal(("<color=#XYZ>", Color.White), (runs[3].Text, runs[3].Color));
    }

    [Fact]
    public void TextMeshRunsFollowItsSettings()
    {
        var text = new TextMesh { Text = "<size=20>7<size=10> Level", FontSize = 30, Color = Color.Yellow };

        Assert.Equal(new[] { 20f, 10f }, text.Runs.Select(r => r.Size));
        Assert.All(text.Runs, r => Assert.Equal(Color.Yellow, r.Color));

        text.RichText = false;
        Assert.Equal("<size=20>7<size=10> Level", Assert.Single(text.Runs).Text);
    }
}
