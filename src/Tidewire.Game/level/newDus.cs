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
        bool movedOnce = false;
        foreach (var (count, height) in new[] { (jumpTime, jumpHeight), (fallTime, -jumpHeight) })
        {
            float step = height / count;
            for (int i = 0; i < count; i++)
            {
                // The first move happens at once; each later one at the end of a later frame. An
                // end-of-frame wait alone would resume at the end of the frame the bob was entered in.
                if (movedOnce)
                {
                    yield return EndOfNextFrame();
                }

                target.Translate(Transform.Up * step, Space.Self);
                movedOnce = true;
            }
        }
    }

    static IEnumerator EndOfNextFrame()
    {
        yield return null;
        yield return WaitForEndOfFrame.Instance;
    }
}
