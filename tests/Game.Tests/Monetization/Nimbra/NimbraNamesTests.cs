/*
 * Pins down which server-supplied names, tags and addresses are accepted, as plain input and
 * output tables. Most rows call a static check in NimbraNames; the URL and file-header rows call
 * NimbraAdManager and NimbraWeb. No fixture, scene or network is involved.
 */
using CrowdCruiser.Monetization;

namespace Game.Tests.Monetization.Nimbra;

/// <summary>What the server may name, checked before it reaches a path, a URL or a label.</summary>
public sealed class NimbraNamesTests
{
    /// <summary>
    /// The stem may hold capitals but not be empty, and the extension must be lower case. The
    /// percent-encoded dots are refused as they stand, before any decoding could turn them into
    /// "..".
    /// </summary>
    [Theory]
    [InlineData("car-rush_2.webm", true)]
    [InlineData("Clip.mp4", true)]
    [InlineData(".webm", false)]
    [InlineData("../x.webm", false)]
    [InlineData("a/b.webm", false)]
    [InlineData("a.webm.part", false)]
    [InlineData("a.WEBM", false)]
    [InlineData("", false)]
    [InlineData("%2e%2e.webm", false)]
    public void AnAdIdIsAPlainVideoFileName(string adId, bool valid) => Assert.Equal(valid, NimbraNames.IsValidAdId(adId));

    [Fact]
    public void AnAdIdHasAtMost64Characters()
    {
        // The extension counts towards the limit: 59 letters and ".webm" make 64, and one more
        // letter makes 65.
        Assert.True(NimbraNames.IsValidAdId(new string('a', 59) + ".webm"));
        Assert.False(NimbraNames.IsValidAdId(new string('a', 60) + ".webm"));
    }

    /// <summary>
    /// A single word without dots passes, but an empty part between two dots does not.
    /// </summary>
    [Theory]
    [InlineData("com.zelmar.game", true)]
    [InlineData("game_2", true)]
    [InlineData("com..game", false)]
    [InlineData("com.zelmar/../x", false)]
    [InlineData("id=1&x", false)]
    public void AGameIdIsAnApplicationId(string gameId, bool valid) => Assert.Equal(valid, NimbraNames.IsValidGameId(gameId));

    /// <summary>
    /// Quotes are required even behind the weak prefix W/, and nothing may stand between them that
    /// is a quote or a space; an empty pair is accepted.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", true)]
    [InlineData("W/\"abc\"", true)]
    [InlineData("\"\"", true)]
    [InlineData("abc", false)]
    [InlineData("\"a\"b\"", false)]
    [InlineData("\"a b\"", false)]
    [InlineData("W/abc", false)]
    public void OnlyAWellFormedEntityTagIsKept(string tag, bool valid) => Assert.Equal(valid, NimbraNames.IsWellFormedEntityTag(tag));

    /// <summary>
    /// Tags go but the text inside them stays. Control characters vanish without leaving a space,
    /// and outer spaces are trimmed.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Bus</color> Rush", "Bus Rush")]
    [InlineData("Harbour\u0007\nHop", "HarbourHop")]
    [InlineData("  Sky  ", "Sky")]
    public void AGameNameLosesMarkupAndControlCharacters(string name, string clean) => Assert.Equal(clean, NimbraNames.CleanGameName(name));

    [Theory]
    [InlineData("https://cdn.example/v/", "a.webm", "https://cdn.example/v/a.webm")]
    [InlineData("https://cdn.example/v", "a.webm", null)]
    [InlineData("http://cdn.example/v/", "a.webm", null)]
    [InlineData("https://user@cdn.example/v/", "a.webm", null)]
    [InlineData("https://cdn.example/v/", "@other-host/x.webm", null)]
    public void AVideoUrlStaysBeneathTheDownloadPath(string downloadPath, string adId, string? url) =>
        Assert.Equal(url, NimbraAdManager.BuildVideoUrl(downloadPath, adId)?.AbsoluteUri);

    /// <summary>
    /// The MP4 mark is found after four leading bytes, and a head of one byte must give false
    /// instead of running past its end.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x1A, 0x45, 0xDF, 0xA3, 1 }, true)]
    [InlineData(new byte[] { 0, 0, 0, 0x20, (byte)'f', (byte)'t', (byte)'y', (byte)'p' }, true)]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m', (byte)'l', (byte)'>', 0, 0 }, false)]
    [InlineData(new byte[] { 0x1A }, false)]
    public void AVideoStartsWithAWebmOrMp4Header(byte[] head, bool video) => Assert.Equal(video, NimbraWeb.IsVideoHeader(head));
}
