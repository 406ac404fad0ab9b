namespace Tidewire.Platform.Scenes;

/// <summary>Loads numbered scenes by name or number and switches between them at frame boundaries.</summary>
public sealed class SceneManager
{
    public Scene ActiveScene { get; internal set; } = new("Untitled", -1);

    internal void ProcessPendingSwitch()
    {
    }
}
