using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>Hook of a download button that scenes bind; downloads go through the link buttons instead.</summary>
public sealed class StartDownload : Behaviour
{
    public void StartApp()
    {
    }
}
