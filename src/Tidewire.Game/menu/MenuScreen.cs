using Tidewire.Platform;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Menu;

/// <summary>
/// One screen of a menu that stacks screens over each other (the title page, its panels, the delay
/// screen, the quit question). The open screen with the highest <see cref="Order"/> is in front and owns
/// the keys: the menu's key readers ask <see cref="InFront"/> before they act, and Escape runs the front
/// screen's <see cref="OnBack"/>, which closes it (the bare title's asks whether to quit).
/// </summary>
public sealed class MenuScreen : Behaviour
{
    /// <summary>Higher is nearer the player.</summary>
    public int Order;

    /// <summary>What Escape does while this screen is in front.</summary>
    public UiEvent OnBack = new();

    // The frame (plus one, so a fresh screen's zero never matches) whose Escape this screen took.
    int escapeFrame;

    /// <summary>The open screen nearest the player, or null in a scene without stacked screens.</summary>
    public static MenuScreen? Front
    {
        get
        {
            MenuScreen? front = null;
            foreach (var screen in SceneObject.FindObjectsOfType<MenuScreen>())
            {
                if (screen.Enabled && (front is null || screen.Order > front.Order))
                {
                    front = screen;
                }
            }

            return front;
        }
    }

    /// <summary>
    /// Whether input meant for <paramref name="part"/> (a screen or anything on one) may be taken: true
    /// when the front screen holds it, or when no stacked screen is open at all.
    /// </summary>
    public static bool InFront(GameObject? part)
    {
        var front = Front;
        return front is null || (part is not null && part.Transform.IsChildOf(front.Transform));
    }

    /// <summary>
    /// One Escape closes one screen: the screen behind, in front once the first has closed (and is
    /// off, so among the inactive ones), waits for the next press.
    /// </summary>
    static bool EscapeTaken()
    {
        int stamp = Time.FrameCount + 1;
        return Engine.Current?.FindObjectsOfType<MenuScreen>(includeInactive: true).Any(s => s.escapeFrame == stamp) ?? false;
    }

    public override void Update()
    {
        if (Front != this)
        {
            return;
        }

        // A button clicked on a screen now behind (the one that opened this) must not take Return or Space.
        if (EventSystem.Current is { CurrentSelectedGameObject: { } selected } events && !selected.Transform.IsChildOf(Transform))
        {
            events.SetSelectedGameObject(null);
        }

        if (!Input.GetKeyDown(KeyCode.Escape) || EscapeTaken())
        {
            return;
        }

        escapeFrame = Time.FrameCount + 1;
        OnBack.Invoke();
    }
}
