namespace Engine;

/// <summary>
/// Opacity and touch rules for a UI subtree. Values multiply (opacity) or combine (blocks touches,
/// interactable: all must allow) with the groups above, unless <see cref="IgnoreParentGroups"/>
/// starts a fresh chain here. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False lets touches pass through every element of the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False makes buttons of the subtree ignore clicks (they still receive presses).</summary>
    public bool Interactable { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Combined state of the groups on the object and above it.</summary>
    public static GroupState Evaluate(GameObject gameObject)
    {
        var state = GroupState.Open;
        for (var t = gameObject.Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group == null || !group.Enabled)
            {
                continue;
            }
            state = new GroupState(state.Alpha * group.alpha, state.BlocksRaycasts && group.BlocksRaycasts, state.Interactable && group.Interactable);
            if (group.IgnoreParentGroups)
            {
                break;
            }
        }
        return state;
    }
}

/// <summary>What the canvas groups over an element allow: its opacity factor, touches, interaction.</summary>
public readonly record struct GroupState(float Alpha, bool BlocksRaycasts, bool Interactable)
{
    public static readonly GroupState Open = new(1f, true, true);

    /// <summary>This state with a group below it applied.</summary>
    public GroupState Apply(CanvasGroup group) => group.IgnoreParentGroups
        ? new GroupState(group.Alpha, group.BlocksRaycasts, group.Interactable)
        : new GroupState(Alpha * group.Alpha, BlocksRaycasts && group.BlocksRaycasts, Interactable && group.Interactable);
}
