namespace Tidewire.Platform;

/// <summary>Draws a frame for a host that has a screen; headless hosts have none.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the scene through its cameras and the retained UI over it.</summary>
    void RenderScene(Engine engine);

    /// <summary>Draws what OnGUI asked for and shows the frame.</summary>
    void Present(Engine engine);
}
