using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Camera;

/// <summary>
/// Moves scenery at a song time: home before the window, one glide inside it, held at the end
/// after it. Reading the song each frame means a revive that rewinds the song replays the move.
/// </summary>
public sealed class MovingPos : Behaviour
{
    public MainLine? MainLine;
    public Vector3 NewPos = Vector3.Zero;
    public float waittime;
    public float needtime;
    public bool SpaceWorld = true;
    bool Done;
    Vector3 StartPos;
    bool CheckedPos;

    // The running glide, stopped when a rewind puts the object home so it does not drag it away again.
    Tween? glide;

    public override void Start() => StartPos = Transform.LocalPosition;

    public override void Update()
    {
        var phase = SongTimedWindow.Of(MainLine!, waittime, needtime, out bool notStarted);
        if (notStarted)
        {
            CheckedPos = false;
            return;
        }

        var t = Transform;
        switch (phase)
        {
            case SongTimedPhase.Before:
                Done = false;
                if (!CheckedPos)
                {
                    CheckedPos = true;
                    glide?.Kill();
                    glide = null;
                    t.LocalPosition = StartPos;
                }

                break;
            case SongTimedPhase.After:
                Done = false;
                if (SpaceWorld)
                {
                    t.Position = NewPos;
                }
                else
                {
                    t.LocalPosition = NewPos;
                }

                break;
            case SongTimedPhase.Inside:
                if (!Done)
                {
                    glide = SpaceWorld ? t.DoMove(NewPos, needtime) : t.DoLocalMove(NewPos, needtime);
                    Done = true;
                }

                break;
        }
    }
}
