using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>
/// What a desktop player expects of a menu on top of its taps: Return (and Space where the screen
/// has no use of its own for it) starts, Escape goes back one screen, the mouse wheel moves along.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    public UiEvent OnStart = new();
    public UiEvent OnBack = new();
    public UiEvent OnPrevious = new();
    public UiEvent OnNext = new();

    /// <summary>False on screens where Space already does something of its own.</summary>
    public bool SpaceStarts = true;

    /// <summary>The screen these keys belong to: they rest while another screen is in front of it.</summary>
    public GameObject? Screen;

    public override void Update()
    {
        if (!MenuScreen.InFront(Screen ?? GameObject))
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Return) || (SpaceStarts && Input.GetKeyDown(KeyCode.Space)))
        {
            OnStart.Invoke();
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            OnBack.Invoke();
        }

        float wheel = Input.MouseScrollDelta.Y;
        if (wheel > 0f)
        {
            OnPrevious.Invoke();
        }
        else if (wheel < 0f)
        {
            OnNext.Invoke();
        }
    }
}
