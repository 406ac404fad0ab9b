using Tidewire.Platform.Animation;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Plays one named clip of a scenery animation the first time anything leaves the trigger.</summary>
public sealed class startAniExit : Behaviour
{
    public GameObject? Animation;
    public string AniClipName = "";
    ClipAnimation? AnimationCom;
    bool Done;

    public override void Start() => AnimationCom = Animation!.GetComponent<ClipAnimation>();

    public override void OnTriggerExit(Collider other)
    {
        if (!Done)
        {
            Done = true;
            ClipTrigger.PlayOnly(AnimationCom, AniClipName);
        }
    }
}
