using System.Numerics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Camera;

/// <summary>
/// Scenery that waits out of place and pops into its home position once the line comes within
/// a square of <see cref="distance"/> around it (height ignored, so a jump does not matter).
/// </summary>
public sealed class MovingThingsV2 : Behaviour
{
    public GameObject? MainObject;
    public string ForwardXYZ = "";
    public float Goto = 3f;
    public float distance = 10f;
    public float Duration = 0.03f;
    bool Done;
    Vector3 possss;

    /// <summary>True once the object has been released into place.</summary>
    internal bool Released => Done;

    public override void Start()
    {
        var t = Transform;
        possss = t.Position;
        t.Position += ForwardXYZ switch
        {
            "X" => new Vector3(Goto, 0f, 0f),
            "Y" => new Vector3(0f, Goto, 0f),
            "Z" => new Vector3(0f, 0f, Goto),
            _ => Vector3.Zero,
        };
    }

    public override void Update()
    {
        if (Done)
        {
            return;
        }

        var main = MainObject!.Transform.Position;
        var own = Transform.Position;
        if (MathF.Abs(main.X - own.X) < distance && MathF.Abs(main.Z - own.Z) < distance)
        {
            Transform.DoMove(possss, Duration);
            Done = true;
        }
    }
}
