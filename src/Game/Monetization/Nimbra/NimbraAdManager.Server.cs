/*
 * Asks the server for the ad list and fetches the missing videos, in two routines that Init starts
 * when online. RefreshData repeats its request until an answer comes, then ends; a 200 goes to
 * Apply, which merges it into the state, saves and starts the downloads. DownloadAds fetches one
 * video at a time: GetNextAdForDownload chooses, StartDownload fetches and Downloaded records the
 * outcome. The routines share the ad list, the download path and the countdown.
 * isDownloadHandlerActive prevents a second download loop and tells the scene start whether a
 * video may still arrive.
 */
using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Persistence;
using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>The configuration request and the video downloads.</summary>
public sealed partial class NimbraAdManager
{
    /// <summary>Ads whose download got an answer other than a usable 200 this run: not asked for again until the next start.</summary>
    readonly HashSet<string> refusedAdIds = new(StringComparer.Ordinal);

    bool warnedUnreachable;

    public static string GetPlatformName(App.Store store) => store switch
    {
        App.Store.APP_STORE => "AppStore",
        App.Store.GOOGLE_PLAY => "GooglePlay",
        App.Store.CAFE_BAZAAR => "CafeBazaar",
        App.Store.MYKET => "Myket",
        _ => "Undefined",
    };

    /// <summary>The endpoint for the target store: the Iranian stores have their own.</summary>
    public string GetNimbraUrl() => App.GetTargetStore() is App.Store.CAFE_BAZAAR or App.Store.MYKET
        ? config?.localStoresConfigEndpoint ?? ""
        : config?.configEndpoint ?? "";

    /// <summary>The configuration request's address, or null when there is no usable https endpoint.</summary>
    public Uri? BuildConfigUrl()
    {
        var endpoint = GetNimbraUrl();
        if (endpoint.Length == 0)
        {
            return null;
        }
        // A query in the endpoint is refused because the parameters below are appended with their
        // own question mark.
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Query.Length > 0)
        {
            Log.Error($"The cross-promotion endpoint \"{endpoint}\" is not an https address; the server is not asked.", this);
            return null;
        }
        return new Uri(endpoint + "?app=" + Uri.EscapeDataString(Application.Identifier)
            + "&ver=" + Uri.EscapeDataString(Application.Version)
            + "&plt=" + GetPlatformName(App.GetTargetStore()));
    }

    /// <summary>The video's address beneath the download path; null unless it stays an https address on that host and path.</summary>
    public static Uri? BuildVideoUrl(string downloadPath, string adId)
    {
        if (!NimbraNames.IsValidAdId(adId) || !NimbraAnswer.IsDownloadBase(downloadPath))
        {
            return null;
        }
        var root = new Uri(downloadPath);
        // The escaped id replaces whatever follows the base's last slash: base path /v/ with a.mp4
        // gives /v/a.mp4, while /v would give /a.mp4, which the path test below turns into null.
        var url = new Uri(root, Uri.EscapeDataString(adId));
        return url.Scheme == Uri.UriSchemeHttps && url.Host == root.Host && url.Port == root.Port
            && url.AbsolutePath.StartsWith(root.AbsolutePath, StringComparison.Ordinal) ? url : null;
    }

    /// <summary>A finished request's response; one that failed in a way the client did not foresee counts as no answer.</summary>
    static NimbraResponse Outcome(Task<NimbraResponse> request) => request.IsCompletedSuccessfully
        ? request.Result
        : NimbraResponse.NoAnswer(request.Exception?.GetBaseException().Message ?? "the request was cancelled");

    static void ReportError(string routine, NimbraResponse response) =>
        Analytics.Analytics.OnError(routine + "\n" + response.Code + " \n " + response.Body + "\n" + NimbraNames.Cap(response.Error, NimbraWeb.MAX_REPORT_TEXT));

    /// <summary>
    /// Wraps a plain text as an answered but unusable response, so both overloads send the same
    /// report layout.
    /// </summary>
    static void ReportError(string routine, string error) => ReportError(routine, new NimbraResponse(true, false, 200, "", error, null));

    IEnumerator RefreshData()
    {
        var url = BuildConfigUrl();
        if (url == null)
        {
            yield break;
        }
        while (true)
        {
            var request = Web!.GetConfig(url, eTag);
            yield return new WaitUntil(() => request.IsCompleted);
            var response = Outcome(request);
            if (!response.Answered)
            {
                WarnUnreachable(response.Error);
                yield return new WaitSeconds(REFRESH_DATA_INTERVAL);
                continue;
            }
            // A 304 falls through both branches: the copy known by the sent entity tag still
            // holds, so the saved list stays.
            if (response.Ok)
            {
                Apply(response);
            }
            else if (response.Code != 304)
            {
                ReportError("RefreshData", response);
            }
            // A negative countdown lets a download loop that is waiting after a failure pick its
            // next ad at once.
            downloadHandlerRemainingTimeForLoop = -1f;
            yield break;
        }
    }

    void WarnUnreachable(string error)
    {
        if (!warnedUnreachable)
        {
            Log.Warning($"The cross-promotion server could not be reached ({error}); asking again every {REFRESH_DATA_INTERVAL:0} s.", this);
        }
        warnedUnreachable = true;
    }

    /// <summary>A 200's keys. A body that is not a JSON object changes nothing, its entity tag included, so the next start asks again in full.</summary>
    void Apply(NimbraResponse response)
    {
        var answer = NimbraAnswer.Parse(response.Body, problem => ReportError("RefreshData", problem));
        if (answer == null)
        {
            return;
        }
        if (response.ETag != null)
        {
            if (NimbraNames.IsWellFormedEntityTag(response.ETag))
            {
                eTag = response.ETag;
            }
            else
            {
                ReportError("RefreshData", "malformed ETag \"" + NimbraNames.Cap(response.ETag, 64) + "\" ignored");
                eTag = "";
            }
        }
        storePath = answer.StorePath ?? storePath;
        downloadPath = answer.DownloadPath ?? downloadPath;
        if (answer.Ads != null)
        {
            // KeepHistory searches the old list; ToArray runs it for each new ad before the field
            // is replaced.
            nimbraAdDataList = answer.Ads.Select(KeepHistory).ToArray();
        }
        // Set before StartDownloads, since DownloadAds ends at once while it is false.
        hasReceivedConfigFromServer = true;
        Save();
        StartDownloads();
    }

    NimbraAdData KeepHistory(NimbraAdData fresh)
    {
        // Matched by game, not by video, so a new video keeps the game's show count. A game the
        // server dropped and brought back is missing from the old list: it starts again at 0
        // shows, but clickedGameIds still marks it clicked.
        var old = nimbraAdDataList.FirstOrDefault(o => o.gameId == fresh.gameId);
        fresh.clicked = (old?.clicked ?? false) || clickedGameIds.Contains(fresh.gameId);
        fresh.showCount = old?.showCount ?? 0;
        Recompute(fresh);
        return fresh;
    }

    static void Recompute(NimbraAdData data)
    {
        data.installed = OS.IsGameInstalled(data.gameId);
        data.adFileExisted = GetAdFileLocation(data.adId) != null;
    }

    void StartDownloads()
    {
        // Called from both Init and Apply. When a loop is already running, nothing is started, and
        // that loop reads the new list at its next pick.
        if (!isDownloadHandlerActive && isOnline && Web != null)
        {
            StartRoutine(DownloadAds());
        }
    }

    /// <summary>The promotable ad with the highest weight that has no video yet and was not refused this run.</summary>
    internal NimbraAdData? GetNextAdForDownload()
    {
        NimbraAdData? best = null;
        foreach (var data in nimbraAdDataList)
        {
            // Weights below 1 count as 1 and a tie keeps the earlier ad: of 0, 1 and 3 the third
            // wins, of 0 and 1 the first.
            if (IsPromotable(data) && !data.adFileExisted && !refusedAdIds.Contains(data.adId)
                && (best == null || Math.Max(1, data.probability) > Math.Max(1, best.probability)))
            {
                best = data;
            }
        }
        return best;
    }

    protected override void Update()
    {
        if (isDownloadHandlerActive && downloadHandlerRemainingTimeForLoop >= 0f)
        {
            downloadHandlerRemainingTimeForLoop -= GameTime.UnscaledDeltaTime;
        }
    }

    IEnumerator DownloadAds()
    {
        // Leaves before the flag is set, so that Apply can start the loop once the configuration
        // is there.
        if (!hasReceivedConfigFromServer || downloadPath.Length == 0)
        {
            yield break;
        }
        isDownloadHandlerActive = true;
        downloadHandlerRemainingTimeForLoop = -1f;
        while (true)
        {
            if (downloadHandlerRemainingTimeForLoop < 0f)
            {
                var next = GetNextAdForDownload();
                var target = next == null ? null : StartDownload(next);
                // No target means that no ad is left to fetch or that the folder is full. Both end
                // the loop, and clearing the flag also ends the scene start's wait for a video.
                if (target == null)
                {
                    isDownloadHandlerActive = false;
                    yield break;
                }
                yield return new WaitUntil(() => target.IsCompleted);
                Downloaded(next!, Outcome(target));
            }
            yield return WaitEndOfFrame.Instance;
            if (downloadHandlerRemainingTimeForLoop >= 0f)
            {
                downloadHandlerRemainingTimeForLoop -= GameTime.UnscaledDeltaTime;
            }
        }
    }

    /// <summary>The download of one video, or null when nothing more may be downloaded.</summary>
    Task<NimbraResponse>? StartDownload(NimbraAdData data)
    {
        var finalPath = ZFile.CheckedPersistentDataPath(FOLDER + "/" + data.adId);
        // GetAdFileLocation takes a file at the final path as a ready video, so unfinished data
        // gets a path of its own.
        var partPath = ZFile.CheckedPersistentDataPath(FOLDER + "/" + data.adId + ".part");
        var url = BuildVideoUrl(downloadPath, data.adId);
        if (finalPath == null || partPath == null || url == null)
        {
            ReportError("DownloadAds", $"no safe address or file for \"{data.adId}\" under \"{NimbraNames.Cap(downloadPath, 128)}\"");
            refusedAdIds.Add(data.adId);
            // A finished task with code 0 lets the loop go on to the next ad, and Downloaded sends
            // no second report for it.
            return Task.FromResult(new NimbraResponse(true, false, 0, "", "", null));
        }
        var room = NimbraWeb.MAX_VIDEO_FOLDER_BYTES - FolderBytes();
        if (room <= 0)
        {
            Log.Warning($"The cross-promotion videos fill their {NimbraWeb.MAX_VIDEO_FOLDER_BYTES / (1024 * 1024)} MB: no more are downloaded.", this);
            return null;
        }
        return Web!.Download(url, partPath, finalPath, room);
    }

    void Downloaded(NimbraAdData data, NimbraResponse response)
    {
        if (!response.Answered)
        {
            // The ad is not added to refusedAdIds, so it can be picked again once the countdown
            // falls below zero.
            downloadHandlerRemainingTimeForLoop = DOWNLOAD_ADS_INTERVAL;
            return;
        }
        downloadHandlerRemainingTimeForLoop = -1f;
        if (response.Ok)
        {
            // Takes the ad out of the next download pick and lets Draw choose it at once, without
            // a Recompute.
            data.adFileExisted = true;
            Save();
            return;
        }
        // Without this, GetNextAdForDownload would return the same ad again, with no pause because
        // the countdown is negative.
        refusedAdIds.Add(data.adId);
        if (response.Code != 0)
        {
            ReportError("DownloadAds", response);
        }
    }

    static long FolderBytes()
    {
        try
        {
            // Counts the files directly in the folder, partial ones included, so leftovers reduce
            // the room too.
            return new DirectoryInfo(ZFile.GetPersistentDataPath(FOLDER)).EnumerateFiles().Sum(file => file.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing folder lands here as a DirectoryNotFoundException, which is an
            // IOException; it counts as empty and leaves the full allowance.
            return 0;
        }
    }
}
