/*
 * Update asks SongTimedWindow where the song stands and then restores the start angles, launches
 * one tween or holds the end angles. Done limits the tween to one per pass through the window, and
 * CheckedRot limits the restore to one until the line is again reported as not started.
 */
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Camera;

/// <summary>Turns scenery at a song time, with the same three phases as <see cref="MovingPos"/>.</summary>
public sealed class RotateRot : Behaviour
{
    public MainLine? MainLine;
    public Vector3 NewRot = Vector3.Zero;
    public float waittime;
    public float needtime;
    public bool SpaceWorld = true;
    bool Done;
    Vector3 StartRot;
    bool CheckedRot;

    /// <summary>
    /// Kept so the restore can kill a turn still running, which would otherwise pull the object
    /// away from its start angles.
    /// </summary>
    Tween? turn;

    /// <summary>
    /// Captured as local angles, so the restore is local even when SpaceWorld is true.
    /// </summary>
    public override void Start() => StartRot = Transform.LocalEulerAngles;

    public override void Update()
    {
        var phase = SongTimedWindow.Of(MainLine!, waittime, needtime, out bool notStarted);
        if (notStarted)
        {
            CheckedRot = false;
            return;
        }

        var t = Transform;
        switch (phase)
        {
            case SongTimedPhase.Before:
                Done = false;
                if (!CheckedRot)
                {
                    CheckedRot = true;
                    turn?.Kill();
                    turn = null;
                    t.LocalRotation = Euler.ToQuaternion(StartRot);
                }

                break;
            case SongTimedPhase.After:
                // Cleared here too, so a jump from after the window back into it launches a new
                // turn.
                Done = false;
                if (SpaceWorld)
                {
                    t.Rotation = Euler.ToQuaternion(NewRot);
                }
                else
                {
                    t.LocalRotation = Euler.ToQuaternion(NewRot);
                }

                break;
            case SongTimedPhase.Inside:
                if (!Done)
                {
                    turn = SpaceWorld ? t.DoRotate(NewRot, needtime) : t.DoLocalRotate(NewRot, needtime);
                    Done = true;
                }

                break;
        }
    }
}
