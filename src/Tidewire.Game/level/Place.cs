using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Puts an object somewhere at once; a body is placed without sweeping through what lies between.</summary>
static class Place
{
    public static void At(GameObject target, Vector3 position)
    {
        if (target.GetComponent<Rigidbody>() is { } body)
        {
            body.Teleport(position);
        }
        else
        {
            target.Transform.Position = position;
        }
    }
}
