using System.Numerics;

namespace EsayAnimation;

/// <summary>Turns a time within 0..maxTime into an eased value; the animation components make one per playback.</summary>
public sealed class EaseAinmationDrive
{
    public readonly float maxTime;
    public readonly float startNum;
    public readonly float overNum;
    public readonly Vector3 startVector;
    public readonly Vector3 overVector;
    public readonly EaseActionMethod easeType;

    public EaseAinmationDrive(float maxTime, float startNum, float overNum, EaseActionMethod easeType)
    {
        this.maxTime = maxTime;
        this.startNum = startNum;
        this.overNum = overNum;
        startVector = new Vector3(startNum);
        overVector = new Vector3(overNum);
        this.easeType = easeType;
    }

    /// <summary>The curve is applied to the interpolated value, not to the time fraction (they agree for 0 to 1).</summary>
    public float getProgress(float time) =>
        EaseAction.GetEaseAction((int)easeType, startNum + (Fraction(time) * (overNum - startNum)));

    /// <summary>Each component eased on its own from <see cref="startVector"/> to <see cref="overVector"/>.</summary>
    public Vector3 getProgressForVector3(float time)
    {
        float f = Fraction(time);
        var v = startVector + (f * (overVector - startVector));
        int curve = (int)easeType;
        return new Vector3(EaseAction.GetEaseAction(curve, v.X), EaseAction.GetEaseAction(curve, v.Y), EaseAction.GetEaseAction(curve, v.Z));
    }

    float Fraction(float time) => Math.Clamp(time, 0f, maxTime) / maxTime;
}
