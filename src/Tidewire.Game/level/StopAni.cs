using Tidewire.Platform.Animation;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Stops every clip of a scenery animation the first time the line enters.</summary>
public sealed class StopAni : Behaviour
{
    public GameObject? Animation;
    ClipAnimation? AnimationCom;
    bool Done;

    public override void Start() => AnimationCom = Animation!.GetComponent<ClipAnimation>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!Done && other.CompareTag("line"))
        {
            Done = true;
            AnimationCom!.Stop();
        }
    }
}
