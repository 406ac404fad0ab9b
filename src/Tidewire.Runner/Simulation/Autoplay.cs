using Tidewire.Platform.Input;

namespace Tidewire.Runner.Simulation;

/// <summary>Autoplay for any host: the window plays a level by itself the same way a simulation does.</summary>
public static class Autoplay
{
    /// <summary>Sets the loaded scene's line to autoplay and adds its two start taps to <paramref name="events"/>; nothing without a line.</summary>
    public static void Start(List<ScriptedEvent> events) => LineHooks.StartAutoplay(events);
}
