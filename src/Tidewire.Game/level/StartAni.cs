using Tidewire.Platform.Animation;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Plays one named clip of a scenery animation the first time anything enters.</summary>
public sealed class StartAni : Behaviour
{
    public GameObject? Animation;
    public string AniClipName = "";
    ClipAnimation? AnimationCom;
    bool Done;

    public override void Start() => AnimationCom = Animation!.GetComponent<ClipAnimation>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!Done)
        {
            Done = true;
            ClipTrigger.PlayOnly(AnimationCom, AniClipName);
        }
    }
}
