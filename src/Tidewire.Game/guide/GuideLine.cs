using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Guide;

/// <summary>A guide segment between two turns: it vanishes under the passing line and a revive shows it again.</summary>
public sealed class GuideLine : Behaviour
{
    public override void OnTriggerEnter(Collider other) => Show(false);

    public void Reset() => Show(true);

    void Show(bool on)
    {
        if (GetComponent<MeshRenderer>() is { } mesh)
        {
            mesh.Enabled = on;
        }
    }
}
