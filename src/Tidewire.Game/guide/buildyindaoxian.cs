using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Guide;

/// <summary>
/// Level authoring: while a run is played, lays a turn mark at every turn and a flat guide segment
/// between consecutive turns, leaving room at each end for the marks.
/// </summary>
// Before the line, which takes the press in its own step.
[ExecutionOrder(-20)]
public sealed class buildyindaoxian : Behaviour
{
    /// <summary>Height of the marks below the line's centre: just above the floor.</summary>
    const float Drop = 0.498f;

    public GameObject? yindaoxian;
    public GameObject? yindaoline;
    public MainLine? MainLineCom;
    // Kept from the tool's first form, in their place among the fields; nothing reads them.
#pragma warning disable CS0414, IDE0052
    float ftime;
    bool input;
#pragma warning restore CS0414, IDE0052
    public bool start;
    Vector3 firstPos;
    Vector3 targetPos;

    // A press seen before the line's step, laid after it.
    bool pending;
    GameObject? pieceBefore;
    Vector3 pressPoint;
    Vector3 headingBefore;

    /// <summary>What was laid, in order (marks and segments alternate).</summary>
    public List<GameObject> Made { get; } = [];

    public override void Start()
    {
        MainLineCom = GetComponent<MainLine>();
        firstPos = Transform.Position;
        ftime = 0f;
        input = false;
    }

    public override void Update()
    {
        if (MainLineCom is null || !GuidePress.Turning(MainLineCom))
        {
            return;
        }

        pending = true;
        pieceBefore = MainLineCom.LineBody;
        pressPoint = GuidePress.TurnPoint(MainLineCom);
        // The heading of the piece that ends at this turn, before the line turns.
        headingBefore = MainLineCom.Transform.EulerAngles;
    }

    /// <summary>
    /// After the line's step: the line has turned by now and begun its new trail piece at the very
    /// corner, which is where the mark goes (also when a speed change fell in the same frame).
    /// </summary>
    public override void LateUpdate()
    {
        if (!pending || MainLineCom is null)
        {
            return;
        }

        pending = false;
        var piece = MainLineCom.LineBody;
        var at = pressPoint;
        if (piece && !ReferenceEquals(piece, pieceBefore))
        {
            // A piece starts as a copy of the line's cube centred on the corner and grows forward
            // from there: its centre has moved half of its growth.
            var t = piece!.Transform;
            float grown = t.LocalScale.Z - (MainLineCom.cube ? MainLineCom.cube!.Transform.LocalScale.Z : 1f);
            at = t.Position - (t.Forward * (grown * 0.5f));
            at.Y = MainLineCom.Transform.Position.Y;
        }

        Lay(at, headingBefore);
    }

    void Lay(Vector3 at, Vector3 e)
    {
        var flat = Euler.ToQuaternion(new Vector3(90f, e.Y, e.Z));
        if (yindaoxian)
        {
            Made.Add(Instantiate(yindaoxian!, new Vector3(at.X, at.Y - Drop, at.Z), flat));
        }

        targetPos = at;
        float d = Vector3.Distance(firstPos, targetPos);
        if (yindaoline)
        {
            float bodyY = MainLineCom!.LineBody ? MainLineCom.LineBody!.Transform.Position.Y : at.Y;
            var middle = new Vector3((firstPos.X + targetPos.X) / 2f, bodyY - Drop, (firstPos.Z + targetPos.Z) / 2f);
            var segment = Instantiate(yindaoline!, middle, flat);
            segment.Transform.LocalScale = new Vector3(1f, SegmentLength(d), 1f);
            Made.Add(segment);
        }

        firstPos = targetPos;
    }

    /// <summary>A segment leaves 1.25 units free at each end; turns closer than 3 units get the shortest, 0.5.</summary>
    public static float SegmentLength(float d) => d >= 3f ? d - 2.5f : 0.5f;
}
