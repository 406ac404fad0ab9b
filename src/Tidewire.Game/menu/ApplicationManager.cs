/*
 * Ends the application when Quit is called, handing straight over to Application.Quit.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>The quit button.</summary>
public sealed class ApplicationManager : Behaviour
{
    public void Quit() => Application.Quit();
}
