using System.Collections;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Level;

/// <summary>
/// Bobs an object up and back down along this trigger's up direction, one
/// small move per frame; the counts are frames, so the motion follows the frame rate.
/// </summary>
public sealed class newDus : Behaviour
{
    /// <summary>The object to move.</summary>
    public GameObject? jumpObject;
    public int jumpTime = 30;
    public int fallTime = 20;
    public float jumpHeight = 1f;

    public override void OnTriggerEnter(Collider other) => JumpForSeconds();

    /// <summary>Starts one rise and fall; overlapping ones add up.</summary>
    public void JumpForSeconds() => StartCoroutine(RiseAndFall());

    IEnumerator RiseAndFall()
    {
        var target = jumpObject!.Transform;
        if (jumpTime > 0)
        {
            float step = jumpHeight / jumpTime;
            for (int i = 0; i < jumpTime; i++)
            {
                target.Translate(Transform.Up * step, Space.Self);
                yield return WaitForEndOfFrame.Instance;
            }
        }

        if (fallTime > 0)
        {
            float step = -jumpHeight / fallTime;
            for (int i = 0; i < fallTime; i++)
            {
                target.Translate(Transform.Up * step, Space.Self);
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }
}
