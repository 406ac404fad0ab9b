using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.Simulation;

/// <summary>Autoplay for any host: the window plays a level by itself the same way a simulation does.</summary>
public static class Autoplay
{
    /// <summary>Sets the loaded scene's line to autoplay and adds its two start taps to <paramref name="events"/>; nothing without a line.</summary>
    public static void Start(List<ScriptedEvent> events) => LineHooks.StartAutoplay(events);

    /// <summary>Every level reached later by a scene change (from the menu) plays itself too, its start taps counted from the switch.</summary>
    public static void FollowSceneChanges(Engine engine) =>
        engine.Scenes.SceneLoaded += _ =>
        {
            if (GameObject.Find("MainLine")?.GetComponent<MainLine>() is { } line)
            {
                line.AUTO = true;
                new GameObject("(autoplay)").AddComponent<StartTaps>();
            }
        };
}
