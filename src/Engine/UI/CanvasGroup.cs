using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Fades, disables or makes click-through a whole subtree; nested groups combine unless one ignores its parents.</summary>
public sealed class CanvasGroup : UiBehaviour
{
    [SerializeField]
    private float _alpha = 1f;

    [SerializeField]
    private bool _interactable = true;

    [SerializeField]
    private bool _blocksRaycasts = true;

    [SerializeField]
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float GetEffectiveAlpha(Transform transform)
    {
        var alpha = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = EnabledGroupOn(t);
            if (group is not null)
            {
                alpha *= group._alpha;
                if (group._ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = EnabledGroupOn(t);
            if (group is not null)
            {
                if (!group._interactable)
                {
                    return false;
                }

                if (group._ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>False when an enabled group on the object or above it lets pointers through.</summary>
    public static bool AllowsRaycasts(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = EnabledGroupOn(t);
            if (group is not null)
            {
                if (!group._blocksRaycasts)
                {
                    return false;
                }

                if (group._ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    internal static CanvasGroup? EnabledGroupOn(Transform transform)
    {
        var components = transform.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                return group;
            }
        }

        return null;
    }
}
