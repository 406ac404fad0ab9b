using Tidewire.Platform.Scenes;

// Two component types that share a simple name, as two assemblies might.
namespace Tidewire.Platform.Tests.Scenes.Twins.A
{
    public sealed class Twin : Component;
}

namespace Tidewire.Platform.Tests.Scenes.Twins.B
{
    public sealed class Twin : Component;
}
