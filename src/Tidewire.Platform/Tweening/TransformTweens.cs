using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; the transform is the tween's target.</summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    public static Tween DoMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, endValue, duration).SetTarget(t);

    public static Tween DoMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, endValue, duration).SetTarget(t);

    public static Tween DoMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, endValue, duration).SetTarget(t);

    public static Tween DoLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static Tween DoLocalMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endValue, duration).SetTarget(t);

    public static Tween DoLocalMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endValue, duration).SetTarget(t);

    public static Tween DoLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, endValue, duration).SetTarget(t);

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

    public static Tween DoScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    public static Tween DoScale(this Transform t, float endValue, float duration) => DoScale(t, new Vector3(endValue), duration);

    public static Tween DoScaleX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, endValue, duration).SetTarget(t);

    public static Tween DoScaleY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, endValue, duration).SetTarget(t);

    public static Tween DoScaleZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.Z, z => t.LocalScale = t.LocalScale with { Z = z }, endValue, duration).SetTarget(t);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tween.Kill(t, complete);
}
