using System.Collections;
using System.Numerics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Camera;

/// <summary>
/// Shakes its object by a fresh random offset every frame while a shake runs. It runs after
/// every other per-frame step, so the offset lands on top of wherever the follow camera put
/// the camera this frame.
/// </summary>
[ExecutionOrder(ShakeOrder)]
public sealed class CameraShake : Behaviour
{
    /// <summary>Late in the late pass: after the follow camera and anything else that places the camera.</summary>
    internal const int ShakeOrder = 10_000;

    public bool startShake;
    public float seconds;
    public bool started;
    public float quake = 0.2f;
    Vector3 deltaPos = Vector3.Zero;

    /// <summary>Where the shake comes from; tests give a seeded one so offsets repeat.</summary>
    internal Random random = Random.Shared;

    public void ShakeFor(float a, float b)
    {
        seconds = a;
        started = true;
        startShake = true;
        quake = b;
    }

    public override void LateUpdate()
    {
        if (startShake)
        {
            var t = Transform;
            t.LocalPosition -= deltaPos;
            deltaPos = InsideUnitSphere(random) * (quake / 10f);
            t.LocalPosition += deltaPos;
        }

        if (started)
        {
            started = false;
            StartCoroutine(StopAfter(seconds));
        }
    }

    // Each timer only clears the flag: the earliest one to end stops the shake, later ones find nothing to stop.
    IEnumerator StopAfter(float wait)
    {
        yield return new WaitForSeconds(wait);
        startShake = false;
    }

    /// <summary>A point uniformly inside the unit ball, by rejection from the cube around it.</summary>
    internal static Vector3 InsideUnitSphere(Random random)
    {
        while (true)
        {
            var p = new Vector3((float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
