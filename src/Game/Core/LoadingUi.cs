using System.Numerics;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// The loading screen of the startup scene: covers its parent, shows the product name on its
/// "Title" child and the application version on its "Version" child, kept inside the safe area.
/// </summary>
public sealed class LoadingUi : Component
{
    public const string VERSION_CHILD_NAME = "Version";
    public const string TITLE_CHILD_NAME = "Title";

    protected override void Start()
    {
        var rect = RectTransform.Of(GameObject);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;

        if (Transform.Find(TITLE_CHILD_NAME)?.GameObject.GetComponent<Label>() is { } title)
        {
            title.Text = Application.ProductName;
        }

        var version = Transform.Find(VERSION_CHILD_NAME);
        if (version == null)
        {
            Log.Error($"The loading screen has no \"{VERSION_CHILD_NAME}\" child.", this);
            return;
        }
        FitToSafeArea(RectTransform.Of(version.GameObject));
        if (version.GameObject.GetComponent<Label>() is { } label)
        {
            label.Text = Application.Version;
        }
        else
        {
            Log.Error($"The loading screen's \"{VERSION_CHILD_NAME}\" child has no label.", this);
        }
        version.GameObject.SetActive(true);
    }

    /// <summary>Moves an element anchored to the top or bottom edge out of the screen's unsafe margin there.</summary>
    void FitToSafeArea(RectTransform rect)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            return;
        }
        var insets = canvas.RootCanvas.SafeAreaInsets;
        var position = rect.AnchoredPosition;
        if (rect.AnchorMin.Y == 0f && rect.AnchorMax.Y == 0f)
        {
            position.Y += insets.Bottom;
        }
        else if (rect.AnchorMin.Y == 1f && rect.AnchorMax.Y == 1f)
        {
            position.Y -= insets.Top;
        }
        rect.AnchoredPosition = position;
    }
}
