using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Camera;

/// <summary>
/// The level camera: orbits a point a little ahead of the line at an eased yaw,
/// pitch, distance and offset, trails it through a spring, and eases its
/// background colour toward a target.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    /// <summary>The follow camera that ran the latest frame.</summary>
    // One per engine: an engine runs on one thread, and tests run several engines side by side.
    [ThreadStatic]
    public static FollowCamera? instance;

    [Required]
    public Transform? Line;
    public Vector3 pivotOffset = Vector3.Zero;
    Vector3 targetpivotOffset;
    public float OffsetTime = 1f;
    float x;
    float y;
    public Vector3 position = Vector3.Zero;
    public float targetX = 45f;
    public float targetY = 60f;
    Vector3 Velocity = Vector3.Zero;
    public float TargetDistance = 20f;
    float Distance = 20f;
    public float SmoothTime = 1f;
    public float needtime = 1f;
    public float HeightTime = 1f;
    float xVelocity = 1f;
    float yVelocity = 1f;
    Color targetCameraColor;
    public RenderCamera? cameraComponent;
    public float lerpSpeed = 1f;

    // The line component of Line, looked up again only when Line changes.
    Transform? lineTransform;
    MainLine? line;

    /// <summary>Current yaw, pitch and distance, as the camera uses them.</summary>
    internal (float Yaw, float Pitch, float Distance, Vector3 Offset) Current => (x, y, Distance, targetpivotOffset);

    /// <summary>The background colour the camera is easing toward.</summary>
    public Color TargetColor => targetCameraColor;

    public void SetBackgroundColor(Color color, float NeedTime)
    {
        targetCameraColor = color;
        lerpSpeed = NeedTime;
    }

    public override void Start()
    {
        cameraComponent = GetComponent<RenderCamera>();
        targetCameraColor = cameraComponent!.BackgroundColor;
        position = Transform.Position;
        Distance = TargetDistance;
        targetpivotOffset = pivotOffset;
        x = targetX;
        y = targetY;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        x = SmoothDamp.Angle(x, targetX, ref xVelocity, needtime, dt);
        y = SmoothDamp.Angle(y, targetY, ref yVelocity, needtime, dt);
        Distance += (TargetDistance - Distance) * Math.Clamp(HeightTime * 0.01f, 0f, 1f);
        targetpivotOffset += (pivotOffset - targetpivotOffset) * Math.Clamp(OffsetTime * 0.01f, 0f, 1f);

        var r = Euler.ToQuaternion(y, x, 0f);
        Transform.Position = position;

        if (lineTransform != Line)
        {
            lineTransform = Line;
            line = Line!.GetComponent<MainLine>();
        }

        float speed = line?.Speed ?? 0f;
        // Lean the orbit point ahead along the diagonal of the two travel directions, further when faster.
        var wanted = Line!.Position + (new Vector3(5f, 0f, 5f) * speed / 15f) + Vector3.Transform(new Vector3(0f, 0f, -Distance), r) + targetpivotOffset;
        position = SmoothDamp.Vector(Transform.Position, wanted, ref Velocity, SmoothTime, dt);
        Transform.Rotation = r;
        instance = this;

        var camera = cameraComponent!;
        var current = camera.BackgroundColor;
        camera.BackgroundColor = current + ((targetCameraColor - current) * Math.Clamp(dt * lerpSpeed, 0f, 1f));
    }
}
