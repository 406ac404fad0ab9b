using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; the transform is the tween's target.</summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform t, Vector3 endValue, float duration) => Whole(t, Part.Position, endValue, duration);

    public static Tween DoMoveX(this Transform t, float endValue, float duration) => Axis(t, Part.Position, 0, endValue, duration);

    public static Tween DoMoveY(this Transform t, float endValue, float duration) => Axis(t, Part.Position, 1, endValue, duration);

    public static Tween DoMoveZ(this Transform t, float endValue, float duration) => Axis(t, Part.Position, 2, endValue, duration);

    public static Tween DoLocalMove(this Transform t, Vector3 endValue, float duration) => Whole(t, Part.LocalPosition, endValue, duration);

    public static Tween DoLocalMoveX(this Transform t, float endValue, float duration) => Axis(t, Part.LocalPosition, 0, endValue, duration);

    public static Tween DoLocalMoveY(this Transform t, float endValue, float duration) => Axis(t, Part.LocalPosition, 1, endValue, duration);

    public static Tween DoLocalMoveZ(this Transform t, float endValue, float duration) => Axis(t, Part.LocalPosition, 2, endValue, duration);

    /// <summary>Turns the world rotation to Euler angles (degrees), each angle the shorter way round.</summary>
    public static Tween DoRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tween.ToEuler(() => t.EulerAngles, e => t.Rotation = Euler.ToQuaternion(e), endEuler, duration).SetTarget(t);

    /// <summary>Turns the local rotation to Euler angles (degrees), each angle the shorter way round.</summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tween.ToEuler(() => t.LocalEulerAngles, e => t.LocalRotation = Euler.ToQuaternion(e), endEuler, duration).SetTarget(t);

    /// <summary>Turns the world rotation along the shortest arc.</summary>
    public static Tween DoRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(() => t.Rotation, q => t.Rotation = q, endValue, duration).SetTarget(t);

    public static Tween DoLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, endValue, duration).SetTarget(t);

    public static Tween DoScale(this Transform t, Vector3 endValue, float duration) => Whole(t, Part.Scale, endValue, duration);

    public static Tween DoScale(this Transform t, float endValue, float duration) => DoScale(t, new Vector3(endValue), duration);

    public static Tween DoScaleX(this Transform t, float endValue, float duration) => Axis(t, Part.Scale, 0, endValue, duration);

    public static Tween DoScaleY(this Transform t, float endValue, float duration) => Axis(t, Part.Scale, 1, endValue, duration);

    public static Tween DoScaleZ(this Transform t, float endValue, float duration) => Axis(t, Part.Scale, 2, endValue, duration);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tween.Kill(t, complete);

    /// <summary>The vector a move or scale tween reads and writes.</summary>
    enum Part
    {
        Position,
        LocalPosition,
        Scale,
    }

    static Vector3 Get(Transform t, Part part) => part switch
    {
        Part.Position => t.Position,
        Part.LocalPosition => t.LocalPosition,
        _ => t.LocalScale,
    };

    static void Set(Transform t, Part part, Vector3 v)
    {
        switch (part)
        {
            case Part.Position:
                t.Position = v;
                break;
            case Part.LocalPosition:
                t.LocalPosition = v;
                break;
            default:
                t.LocalScale = v;
                break;
        }
    }

    static Tween Whole(Transform t, Part part, Vector3 endValue, float duration) =>
        Tween.To(() => Get(t, part), v => Set(t, part, v), endValue, duration).SetTarget(t);

    /// <summary>Glides one axis of a vector; the other two are read fresh each frame and kept.</summary>
    static Tween Axis(Transform t, Part part, int axis, float endValue, float duration) =>
        Tween.To(
            () => Get(t, part)[axis],
            x =>
            {
                var v = Get(t, part);
                v[axis] = x;
                Set(t, part, v);
            },
            endValue,
            duration).SetTarget(t);
}
