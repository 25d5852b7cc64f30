using System.Globalization;
using System.Net;
using System.Security.Authentication;
using System.Text;

namespace CrowdCruiser.Monetization;

/// <summary>
/// What a cross-promotion request came to. <see cref="Answered"/> is false when no answer came
/// (no connection, a refused certificate, a timeout); <see cref="Ok"/> is true for a 200 whose
/// body was accepted. <see cref="Body"/> and <see cref="Error"/> are capped for reports.
/// </summary>
public readonly record struct NimbraResponse(bool Answered, bool Ok, int Code, string Body, string Error, string? ETag)
{
    public static NimbraResponse NoAnswer(string error) => new(false, false, 0, "", NimbraNames.Cap(error, NimbraWeb.MAX_REPORT_TEXT), null);
}

/// <summary>
/// The cross-promotion's HTTPS requests, on the thread pool; a task never throws. The server is
/// not trusted: bodies are read up to a cap, a video is streamed to a ".part" file, checked to
/// start like a WebM or MP4 file and only then renamed into place, and certificates are checked
/// by the handler (the system's checks unless a test gives one).
/// </summary>
public sealed class NimbraWeb : IDisposable
{
    public const int MAX_CONFIG_BYTES = 64 * 1024;
    public const long MAX_VIDEO_BYTES = 8L * 1024 * 1024;
    public const long MAX_VIDEO_FOLDER_BYTES = 64L * 1024 * 1024;
    public const int MAX_REPORT_TEXT = 256;

    static readonly byte[] webmMagic = [0x1A, 0x45, 0xDF, 0xA3];
    static readonly byte[] mp4Box = "ftyp"u8.ToArray();

    readonly HttpClient client;

    public NimbraWeb(HttpMessageHandler handler) => client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };

    public TimeSpan ConfigTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public TimeSpan VideoTimeout { get; set; } = TimeSpan.FromSeconds(60);

    public void Dispose() => client.Dispose();

    /// <summary>The configuration, sent with "If-None-Match" when an entity tag is known.</summary>
    public async Task<NimbraResponse> GetConfig(Uri url, string eTag)
    {
        using var timeout = new CancellationTokenSource(ConfigTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            if (NimbraNames.IsWellFormedEntityTag(eTag))
            {
                request.Headers.TryAddWithoutValidation("If-None-Match", eTag);
            }
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            var tag = response.Headers.TryGetValues("ETag", out var tags) ? tags.FirstOrDefault() : null;
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return new NimbraResponse(true, false, code, await ReadText(stream, MAX_REPORT_TEXT, timeout.Token).ConfigureAwait(false), "", null);
            }
            var body = new MemoryStream();
            if (!await CopyCapped(stream, body, MAX_CONFIG_BYTES, timeout.Token).ConfigureAwait(false))
            {
                return new NimbraResponse(true, false, code, "", $"the body is larger than {MAX_CONFIG_BYTES / 1024} KB", null);
            }
            return new NimbraResponse(true, true, code, Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length), "", tag);
        }
        catch (Exception e) when (IsTransportFailure(e))
        {
            return NimbraResponse.NoAnswer(Describe(e, ConfigTimeout));
        }
    }

    /// <summary>
    /// A video into <paramref name="partPath"/>, renamed to <paramref name="finalPath"/> once whole
    /// and checked; it may take at most <paramref name="room"/> bytes (and never more than the
    /// per-video cap). A refused or broken body leaves no file behind.
    /// </summary>
    public async Task<NimbraResponse> Download(Uri url, string partPath, string finalPath, long room)
    {
        using var timeout = new CancellationTokenSource(VideoTimeout);
        var cap = Math.Min(room, MAX_VIDEO_BYTES);
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return new NimbraResponse(true, false, code, await ReadText(stream, MAX_REPORT_TEXT, timeout.Token).ConfigureAwait(false), "", null);
            }
            var problem = await WriteVideo(stream, partPath, cap, timeout.Token).ConfigureAwait(false);
            if (problem != null)
            {
                File.Delete(partPath);
                return new NimbraResponse(true, false, code, "", problem, null);
            }
            File.Move(partPath, finalPath, overwrite: true);
            return new NimbraResponse(true, true, code, "", "", null);
        }
        catch (Exception e) when (IsTransportFailure(e) || e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partPath);
            return NimbraResponse.NoAnswer(Describe(e, VideoTimeout));
        }
    }

    /// <summary>Whether the first bytes are a WebM (EBML) or an MP4 ("ftyp" box) header.</summary>
    public static bool IsVideoHeader(ReadOnlySpan<byte> head) =>
        head.StartsWith(webmMagic) || (head.Length >= 8 && head.Slice(4, 4).SequenceEqual(mp4Box));

    /// <summary>Null when the video was written whole and looks like one; else what was wrong.</summary>
    static async Task<string?> WriteVideo(Stream source, string partPath, long cap, CancellationToken token)
    {
        await using (var file = new FileStream(partPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!await CopyCapped(source, file, cap, token).ConfigureAwait(false))
            {
                return $"the video is larger than the {cap / 1024} KB it may take";
            }
            if (file.Length == 0)
            {
                return "the video is empty";
            }
        }
        var head = new byte[8];
        int read;
        await using (var file = File.OpenRead(partPath))
        {
            read = await file.ReadAtLeastAsync(head, head.Length, throwOnEndOfStream: false, token).ConfigureAwait(false);
        }
        return IsVideoHeader(head.AsSpan(0, read)) ? null : "the body is not a WebM or MP4 video";
    }

    /// <summary>Copies until the end, or answers false as soon as more than <paramref name="cap"/> bytes came.</summary>
    static async Task<bool> CopyCapped(Stream source, Stream target, long cap, CancellationToken token)
    {
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > cap)
            {
                return false;
            }
            await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
        }
        return true;
    }

    static async Task<string> ReadText(Stream source, int maxChars, CancellationToken token)
    {
        var buffer = new byte[maxChars * 4];
        var read = await source.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, token).ConfigureAwait(false);
        return NimbraNames.Cap(Encoding.UTF8.GetString(buffer, 0, read), maxChars);
    }

    static bool IsTransportFailure(Exception e) => e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException;

    static string Describe(Exception e, TimeSpan timeout)
    {
        if (e is OperationCanceledException)
        {
            return "no answer within " + timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";
        }
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
        {
            if (inner is AuthenticationException)
            {
                return "the certificate check failed (" + inner.Message + ")";
            }
        }
        return e.Message;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next download of this ad writes over it.
        }
    }
}
