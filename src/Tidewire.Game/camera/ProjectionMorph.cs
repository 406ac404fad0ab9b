using System.Numerics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Camera;

/// <summary>
/// Blends the main camera's projection between perspective and orthographic, then switches its
/// mode for good. The blend runs after every other per-frame step so that it sees the camera's
/// settings as they are this frame (a follow camera may change them).
/// </summary>
[ExecutionOrder(CameraShake.ShakeOrder)]
public abstract class ProjectionMorph : Behaviour
{
    public bool ChangeProjection;
    bool _changing;
    public float ProjectionChangeTime = 2f;
    float _currentT;

    /// <summary>True while a morph is running.</summary>
    internal bool Changing => _changing;

    /// <summary>Progress of the running morph.</summary>
    internal float CurrentT => _currentT;

    public override void Update()
    {
        if (_changing)
        {
            // A request made while a morph runs is dropped.
            ChangeProjection = false;
        }
        else if (ChangeProjection)
        {
            _changing = true;
            _currentT = 0f;
        }
    }

    public override void LateUpdate()
    {
        if (!_changing)
        {
            return;
        }

        var camera = RenderCamera.Main!;
        bool o = camera.Orthographic;

        // Both ends are rebuilt every frame from the camera's current settings (not from last
        // frame's blend, which would compound), so a change of aspect or field of view shows at once.
        var current = camera.StandardProjection();
        camera.Orthographic = !o;
        camera.ResetProjectionMatrix();
        var other = camera.ProjectionMatrix;
        camera.Orthographic = o;
        var ortho = o ? current : other;
        var perspective = o ? other : current;

        _currentT += Time.DeltaTime / ProjectionChangeTime;
        if (_currentT < 1f)
        {
            camera.ProjectionMatrix = o
                ? MatrixLerp(ortho, perspective, _currentT * _currentT)
                : MatrixLerp(perspective, ortho, MathF.Sqrt(_currentT));
        }
        else
        {
            _changing = false;
            camera.Orthographic = !o;
            camera.ResetProjectionMatrix();
        }
    }

    /// <summary>
    /// The projection the main camera is in, or is heading for while a morph runs: what a checkpoint
    /// taken now must give back.
    /// </summary>
    public static bool HeadingOrthographic()
    {
        var camera = RenderCamera.Main;
        if (camera is null)
        {
            return false;
        }

        bool morphing = FindObjectsOfType<ProjectionMorph>().Exists(m => m._changing);
        return morphing ? !camera.Orthographic : camera.Orthographic;
    }

    /// <summary>
    /// Puts the main camera straight into one projection and drops every running or requested morph,
    /// so that a revive back before a passage leaves its switches to run the right way round.
    /// </summary>
    public static void Settle(bool orthographic)
    {
        foreach (var morph in FindObjectsOfType<ProjectionMorph>())
        {
            morph._changing = false;
            morph._currentT = 0f;
            morph.ChangeProjection = false;
        }

        if (RenderCamera.Main is { } camera)
        {
            camera.Orthographic = orthographic;
            camera.ResetProjectionMatrix();
        }
    }

    /// <summary>Element by element from + (to − from) × t, with t clamped to 0..1.</summary>
    public static Matrix4x4 MatrixLerp(Matrix4x4 from, Matrix4x4 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return from + ((to - from) * t);
    }
}
