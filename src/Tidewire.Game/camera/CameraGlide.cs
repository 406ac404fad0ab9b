using System.Numerics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Camera;

/// <summary>A camera glide to a fixed pose with the tween's default easing; position and rotation run side by side.</summary>
static class CameraGlide
{
    public static void To(Transform camera, MoveMode mode, bool move, Vector3 endPos, bool rotate, Vector3 endRot, float seconds)
    {
        if (mode == MoveMode.Self)
        {
            if (move)
            {
                camera.DoLocalMove(endPos, seconds);
            }

            if (rotate)
            {
                camera.DoLocalRotate(endRot, seconds);
            }

            return;
        }

        if (move)
        {
            camera.DoMove(endPos, seconds);
        }

        if (rotate)
        {
            camera.DoRotate(endRot, seconds);
        }
    }
}
