/*
 * Checks how RawInput gathers typed characters into TypedText and how long that text lasts. The
 * tests feed code points straight to AddTypedCharacter or send a string through HeadlessHost.
 * RawInput is static, so the exact comparisons depend on the World.Reset before each case.
 */
namespace Engine.Tests.Input;

public sealed class TypedTextTests : IDisposable
{
    public TypedTextTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// Control characters are dropped, not carried out: a backspace that erased would remove the a
    /// and leave only b.
    /// </summary>
    [Theory]
    [InlineData(new[] { 'l', 'v', 'l' }, "lvl")]
    [InlineData(new[] { 'a', '\t', '\b', '\r', 'b' }, "ab")]
    [InlineData(new[] { 'é', '`', ' ' }, "é` ")]
    public void TypedCharactersAddUpWithoutControlCharacters(char[] typed, string expected)
    {
        foreach (var c in typed)
        {
            RawInput.AddTypedCharacter(c);
        }

        Assert.Equal(expected, RawInput.TypedText);
    }

    /// <summary>
    /// One value below the range, the first surrogate, and one past the last code point, 0x10FFFF.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0xD800)]
    [InlineData(0x110000)]
    public void InvalidCodePointsAreIgnored(int codePoint)
    {
        RawInput.AddTypedCharacter(codePoint);

        Assert.Equal(string.Empty, RawInput.TypedText);
    }

    [Fact]
    public void ACodePointBeyondTheBasicPlaneIsOneCharacterPair()
    {
        // Beyond 0xFFFF a code point needs two UTF-16 units, here D83D and DE00.
        RawInput.AddTypedCharacter(0x1F600);

        Assert.Equal("\U0001F600", RawInput.TypedText);
    }

    [Fact]
    public void TheHeadlessHostTypesTextForOneFrame()
    {
        using var host = new HeadlessHost();
        host.TypeText("go 7\U0001F600");

        host.RunFrame();
        Assert.Equal("go 7\U0001F600", RawInput.TypedText);

        // A frame without new typing clears the text.
        host.RunFrame();
        Assert.Equal(string.Empty, RawInput.TypedText);
    }
}
