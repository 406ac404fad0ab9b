using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Guide;

/// <summary>A point on the track where the guide changes to its light or its dark set.</summary>
public sealed class guideTrigger : Behaviour
{
    public bool white;
    public GuideManager? _manager;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("line") || _manager is null)
        {
            return;
        }

        if (white)
        {
            _manager.white();
        }
        else
        {
            _manager.black();
        }
    }
}
