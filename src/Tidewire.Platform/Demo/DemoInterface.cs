using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Demo;

/// <summary>Builds the demo's interface panel when it wakes.</summary>
public sealed class DemoInterface : Behaviour
{
    public DemoPanel? Panel { get; private set; }

    public override void Awake() => Panel = DemoPanel.Build();
}
