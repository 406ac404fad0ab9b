using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.LevelGen;

public sealed partial class LevelGenerator
{
    /// <summary>
    /// The camera's glow and vignette, off in the scene: its quality switch turns them on at the
    /// levels that carry post effects, as the level starts.
    /// </summary>
    static void AddPostEffects(ObjectNode camera)
    {
        camera.Add("PostProcessing").Set("Enabled", false);
        camera.Add("PostTF");
    }
}
