using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// Marks a button that leads to an ad: the ad image everywhere but on Google Play, where the
/// child "Text" says it in words instead.
/// </summary>
public sealed class AdIcon : Component
{
    public const string TEXT_CHILD_NAME = "Text";

    protected override void Start()
    {
        var active = App.GetTargetStore() != App.Store.GOOGLE_PLAY;
        if (GetComponent<Image>() is { } image)
        {
            image.Enabled = active;
        }
        Transform.Find(TEXT_CHILD_NAME)?.GameObject.SetActive(!active);
    }
}
