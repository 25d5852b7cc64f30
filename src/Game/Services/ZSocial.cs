using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// The share sheet, in its desktop form: the picture is already saved in the data folder, the
/// text goes to the clipboard, and a short notice says where both are.
/// </summary>
public static class ZSocial
{
    public static void ShareImage(string path, string title, string subject, string text)
    {
        var copied = DesktopClipboard.Copy(text);
        Log.Info($"{title}: the picture is \"{path}\"; the invitation {(copied ? "is" : "is not")} on the clipboard.");
        var notice = copied
            ? $"Picture saved: {path}\nThe invitation to {subject} is on the clipboard."
            : $"Picture saved: {path}";
        UiManagerBase.main?.Invoke(OS.SHOW_MESSAGE_METHOD, notice);
    }

    /// <summary>Shares text alone: it goes to the clipboard, and a short notice says so.</summary>
    public static void ShareText(string title, string text)
    {
        var copied = DesktopClipboard.Copy(text);
        Log.Info($"{title}: the text {(copied ? "is" : "is not")} on the clipboard.");
        if (copied)
        {
            UiManagerBase.main?.Invoke(OS.SHOW_MESSAGE_METHOD, $"{title}: the text is on the clipboard.");
        }
    }
}
