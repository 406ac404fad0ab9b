using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Guide;

/// <summary>
/// Level authoring: while a run is played, lays a road slab one unit under each straight piece of the
/// line's trail, longer and wider by <see cref="roadWidth"/> so neighbouring slabs overlap at corners.
/// </summary>
[ExecutionOrder(-20)]
public sealed class buildroad : Behaviour
{
    public GameObject? cube;
    public int roadWidth;
    public MainLine? MainLineCom;
    public GameObject? road;

    public override void Start() => MainLineCom = GetComponent<MainLine>();

    public override void Update()
    {
        if (MainLineCom is null || !cube || !MainLineCom.LineBody || !GuidePress.Turning(MainLineCom))
        {
            return;
        }

        var body = MainLineCom.LineBody!.Transform;
        var p = body.Position;
        road = Instantiate(cube!, new Vector3(p.X, p.Y - 1f, p.Z), body.Rotation);
        var s = body.LocalScale;
        road.Transform.LocalScale = new Vector3(s.X + roadWidth, 1f, s.Z + roadWidth);
    }
}
