using System.Runtime.CompilerServices;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.UI;

/// <summary>The UI pieces one engine knows of: its enabled canvases and event systems, in the order they came.</summary>
internal sealed class UiRegistry
{
    static readonly ConditionalWeakTable<Engine, UiRegistry> Registries = [];

    public readonly List<Canvas> Canvases = [];
    public readonly List<EventSystem> EventSystems = [];
    public int LayoutFrame = -1;

    public static UiRegistry For(Engine engine) => Registries.GetValue(engine, static _ => new UiRegistry());

    public static UiRegistry? Current => Engine.Current is { } e ? For(e) : null;
}
