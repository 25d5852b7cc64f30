using System.Collections;
using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Shares the game (a picture made by a screen capture, a title, a subject and the invitation
/// with the store link) and opens the game's Instagram profile. One request runs at a time;
/// others are dropped until it ends.
/// </summary>
public sealed class SocialManager : Component
{
    /// <summary>The plain share's picture in the data folder, replaced at each share.</summary>
    public const string SHARE_PICTURE_PATH = "SharePictures/Share.png";

    public const float SHARE_DELAY = 0.2f;
    public const float INSTAGRAM_APP_WAIT = 1f;
    public const float INSTAGRAM_APP_SETTLE = 0.3f;
    public const float BROWSER_WAIT = 0.5f;
    public const float BROWSER_SETTLE = 0.3f;

    public static SocialManager? instance;

    bool inProgress;
    bool gameLostFocus;

    /// <summary>A share or Instagram request is running.</summary>
    public bool InProgress => inProgress;

    /// <summary>The game went to the background since the current request started.</summary>
    public bool GameLostFocus => gameLostFocus;

    public static string GetShareTitle() => "Share " + Application.ProductName;

    public static string GetShareSubject() => Application.ProductName;

    /// <summary>The invitation: a question, the store link when the build has a store page, and a hashtag of the product name.</summary>
    public static string GetShareText()
    {
        var product = Application.ProductName;
        var text = "Have you ever played " + product + "?";
        var page = StoreLinks.SharePage();
        if (page.Length > 0)
        {
            text += "\nDownload it for free from here:\n" + page;
        }
        return text + "\n\n#" + string.Concat(product.Where(c => !char.IsWhiteSpace(c)));
    }

    /// <summary>Shares a capture of the screen as it is.</summary>
    public void ShareSimple()
    {
        if (TryBegin())
        {
            Analytics.Analytics.OnShare();
            StartRoutine(SimpleShare());
        }
    }

    /// <summary>Shares a numbered screenshot taken for it.</summary>
    public void ShareScreenshot()
    {
        if (TryBegin())
        {
            Analytics.Analytics.OnShare();
            StartRoutine(ScreenshotShare());
        }
    }

    /// <summary>Opens the configured Instagram profile, then calls <paramref name="callback"/> if given.</summary>
    public void OpenInstagram(Action? callback = null)
    {
        if (TryBegin())
        {
            Analytics.Analytics.OnInstagram();
            StartRoutine(Instagram(callback));
        }
    }

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            gameLostFocus = true;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            gameLostFocus = true;
        }
    }

    bool TryBegin()
    {
        if (inProgress)
        {
            return false;
        }
        inProgress = true;
        return true;
    }

    IEnumerator SimpleShare()
    {
        var path = Path.Combine(Application.PersistentDataPath, SHARE_PICTURE_PATH);
        var written = false;
        yield return CaptureFile.Capture(path, ok => written = ok);
        if (written)
        {
            yield return new WaitRealSeconds(SHARE_DELAY);
            Share(path);
        }
        inProgress = false;
    }

    IEnumerator ScreenshotShare()
    {
        yield return WaitEndOfFrame.Instance;
        if (ScreenshotManager.instance is not { IsDestroyed: false } screenshots)
        {
            Log.Error("There is no screenshot manager: the screenshot is not shared.", this);
        }
        else if (screenshots.Capture())
        {
            while (screenshots.IsCapturing())
            {
                yield return WaitEndOfFrame.Instance;
            }
            var path = screenshots.GetLastScreenshotPath();
            if (path.Length > 0)
            {
                Share(path);
            }
        }
        inProgress = false;
    }

    /// <summary>
    /// Gives an Instagram app a second to come up (the game losing focus is the sign); a desktop
    /// has none, so the profile opens in the browser unless the game was left meanwhile.
    /// </summary>
    IEnumerator Instagram(Action? callback)
    {
        gameLostFocus = false;
        yield return new WaitRealSeconds(INSTAGRAM_APP_WAIT);
        if (gameLostFocus)
        {
            yield return new WaitRealSeconds(INSTAGRAM_APP_SETTLE);
        }
        else
        {
            UrlOpener.Open(WebLink.Fill(App.GetInstagramLink(), App.GetInstagramId()));
            yield return new WaitRealSeconds(BROWSER_WAIT);
            yield return new WaitRealSeconds(BROWSER_SETTLE);
        }
        inProgress = false;
        if (callback != null)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    static void Share(string path) => ZSocial.ShareImage(path, GetShareTitle(), GetShareSubject(), GetShareText());
}
