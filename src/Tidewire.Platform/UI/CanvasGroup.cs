using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// Fades and locks a whole branch of UI: <see cref="Alpha"/> multiplies every graphic below,
/// <see cref="Interactable"/> off makes the controls below ignore input, and
/// <see cref="BlocksRaycasts"/> off lets the pointer pass through. Groups multiply down the
/// tree unless one says <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the enabled groups' alphas from <paramref name="t"/> up.</summary>
    public static float AlphaAt(Transform t)
    {
        float a = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled)
            {
                a *= Math.Clamp(g.Alpha, 0f, 1f);
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return a;
    }

    /// <summary>False when a group at or above <paramref name="t"/> makes its controls non-interactable.</summary>
    public static bool InteractableAt(Transform t) => AllGroupsAllow(t, static g => g.Interactable);

    /// <summary>False when a group at or above <paramref name="t"/> lets the pointer through.</summary>
    public static bool BlocksRaycastsAt(Transform t) => AllGroupsAllow(t, static g => g.BlocksRaycasts);

    /// <summary>True unless an enabled group from <paramref name="t"/> up (to one that ignores its parents) says no.</summary>
    static bool AllGroupsAllow(Transform t, Func<CanvasGroup, bool> allows)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled)
            {
                if (!allows(g))
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
