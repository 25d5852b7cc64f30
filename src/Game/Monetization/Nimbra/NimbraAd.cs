using System.Collections;
using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// The cross-promotion view: the promoted game's video with its name under it; a tap opens its
/// store page. When the video cannot play, a still card with the name stands in its place.
/// </summary>
public sealed class NimbraAd : Component
{
    public const string NAME_CHILD = "Name";
    public const string VIDEO_PARENT_CHILD = "VideoParent";
    public const string VIDEO_CHILD = "Video";
    public const string CARD_CHILD = "Card";
    public const string CARD_NAME_CHILD = "CardName";
    public const float IMPRESSION_DELAY = 1f;

    bool impressionReported;

    public NimbraAdManager.NimbraAdData? Data { get; private set; }

    public CanvasGroup CanvasGroup => GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    VideoPlayer? Player => Transform.Find(VIDEO_PARENT_CHILD + "/" + VIDEO_CHILD)?.GameObject.GetComponent<VideoPlayer>();

    Transform? Card => Transform.Find(VIDEO_PARENT_CHILD + "/" + CARD_CHILD);

    public void Init(NimbraAdManager.NimbraAdData data)
    {
        Data = data;
        if (Player is { } player)
        {
            player.Stop();
            player.Url = NimbraAdManager.GetAdFileLocation(data.adId);
            player.ClearToWhite();
        }
    }

    public void Show()
    {
        StopAllRoutines();
        StartRoutine(ShowRoutine());
    }

    IEnumerator ShowRoutine()
    {
        impressionReported = false;
        var name = Data?.gameName ?? "";
        SetText(NAME_CHILD, name);
        SetText(VIDEO_PARENT_CHILD + "/" + CARD_CHILD + "/" + CARD_NAME_CHILD, name);
        var player = Player;
        player?.GameObject.SetActive(true);
        var playing = player?.Play() ?? false;
        player?.GameObject.SetActive(playing);
        Card?.GameObject.SetActive(!playing);
        yield return new WaitRealSeconds(IMPRESSION_DELAY);
        ReportImpression();
    }

    /// <summary>Bound to the view's tap: the impression first if it was not reported yet, then the store page.</summary>
    public void OnClick()
    {
        if (Data == null)
        {
            return;
        }
        ReportImpression();
        if (NimbraAdManager.instance is { IsDestroyed: false } manager && manager.OnClick(Data))
        {
            Data = null;
        }
    }

    void ReportImpression()
    {
        if (!impressionReported && Data != null)
        {
            NimbraAdManager.OnImpression(Data);
        }
        impressionReported = true;
    }

    void SetText(string path, string text)
    {
        if (Transform.Find(path)?.GameObject.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }
}
