using Engine;

namespace CrowdCruiser.Ui;

/// <summary>
/// A screen or panel shown and hidden by a UI manager. It sits on a direct child of the manager's
/// canvas, next to the canvas group that carries its opacity and whether it takes touches. The
/// hooks run when the manager shows or hides it, with or without data.
/// </summary>
public class UiElement : Component
{
    /// <summary>The element's canvas group; one is added when the object has none.</summary>
    public CanvasGroup CanvasGroup => GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public virtual void OnShow()
    {
    }

    public virtual void OnShow(object data)
    {
    }

    public virtual void OnHide()
    {
    }

    public virtual void OnHide(object data)
    {
    }

    /// <summary>True when the element consumed the back button.</summary>
    public virtual bool HandleBackButton() => false;

    public virtual bool OnShowRequiresData() => false;

    public virtual bool OnHideRequiresData() => false;
}
