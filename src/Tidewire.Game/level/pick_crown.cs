using System.Collections;
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Level;

/// <summary>
/// A crown on the track: counted, and a revive checkpoint holding the state
/// the level designer recorded here (line, camera, song, timelines, percentage, diamonds).
/// </summary>
public sealed class pick_crown : Behaviour
{
    [Required]
    public GameObject? MainLine;
    MainLine? MainLineCom;
    public GameObject? Camera;
    public FollowCamera? FollowCamera;
    public Vector3 pivotOffset = Vector3.Zero;
    public float OffsetTime;
    public bool ActiveOffset;
    public Vector3 CamPos = Vector3.Zero;
    public float Distance;
    public float HeightTime;
    public bool ActivePos;
    public Vector3 CamRot = Vector3.Zero;
    public bool ActiveRot;
    public Vector3 Resurrection_position = Vector3.Zero;
    public Vector3 Resurrection_FoWard;
    public float Resurrection_Audio_Time;
    public int Resurrection_Percentage;
    public GameObject? crown_icon;
    public GameObject? CrownEffect;
    public pick_diamond[] Diamonds = [];
    bool picked;
    GameObject? TempEffect;

    // The projection at the checkpoint's moment, taken when the crown is picked: a revive from
    // inside an orthographic passage back to a crown before it must come back in perspective.
    bool orthographicHere;

    // The line's speed where the crown was picked: a revive sets off at the speed of the crown's
    // section, not at the one the line died at.
    float speedHere = float.NaN;

    /// <summary>The level's guide-marks manager; told to put its marks back at a revive.</summary>
    public Guide.GuideManager? _GuideManager;
    public bool TimeLineOn;
    public bool OnXY;
    public bool used;

    /// <summary>The level's lyrics component; its lyrics timeline is rewound at a revive.</summary>
    public Behaviour? lrc;
    public bool lrcNO;

    public override void Start() => MainLineCom = MainLine!.GetComponent<MainLine>();

    public override void OnTriggerEnter(Collider other)
    {
        if (picked || other.GetComponent<MainLine>() is null)
        {
            return;
        }

        var line = MainLineCom!;
        FadeIcon(1f, 2f);
        if (!line.Crown1)
        {
            line.Crown1 = GameObject;
        }
        else if (!line.Crown2)
        {
            line.Crown2 = GameObject;
        }
        else
        {
            line.Crown3 = GameObject;
        }

        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = false;
        }

        if (CrownEffect)
        {
            TempEffect = Instantiate(CrownEffect!, Transform.Position, Quaternion.Identity);
            TempEffect.Transform.DoMove(crown_icon!.Transform.Position, 1.5f);
            Destroy(TempEffect, 1f);
        }

        orthographicHere = ProjectionMorph.HeadingOrthographic();
        speedHere = line.Speed;
        picked = true;
    }

    /// <summary>The revive: puts the line, the camera, the song and the timelines back to this checkpoint.</summary>
    public void Easter()
    {
        var line = MainLineCom!;
        float t = Resurrection_Audio_Time;

        if (ActivePos)
        {
            if (line.NoAniCam)
            {
                FollowCamera!.needtime = 0f;
                if (OnXY)
                {
                    FollowCamera.TargetDistance = Distance;
                    FollowCamera.HeightTime = HeightTime;
                }

                FollowCamera.position = CamPos;
            }
            else
            {
                Camera!.Transform.Position = CamPos;
            }
        }

        if (ActiveRot)
        {
            if (!line.NoAniCam)
            {
                Camera!.Transform.Rotation = Euler.ToQuaternion(CamRot);
            }
            else if (OnXY)
            {
                FollowCamera!.targetX = CamRot.Y;
                FollowCamera.targetY = CamRot.X;
            }
        }

        // The timeline shows the line's moment; with the song leading (a negative delay) the song is
        // put back by the delay when the run sets off again, so the timeline stays that far ahead of it.
        float timelineTime = t;
        if (TimeLineOn)
        {
            line.TimeLine!.Time = timelineTime;
            line.TimeLine.Play();
        }

        if (lrcNO)
        {
            var lyrics = LyricsTimeline();
            if (lyrics is not null)
            {
                lyrics.Time = timelineTime;
                lyrics.Play();
            }
        }

        StartCoroutine(TimeLinePause(0.01f));

        if (line.start_audio)
        {
            line.start_audio!.Time = t;
        }

        if (ActiveOffset)
        {
            FollowCamera!.pivotOffset = pivotOffset;
            FollowCamera.OffsetTime = OffsetTime;
        }

        if (line.GuideLine && _GuideManager)
        {
            _GuideManager!.ResetPlay();
        }

        if (line.start_audio)
        {
            line.start_audio!.Pause();
        }

        used = true;
        line.canuse = false;
        FadeIcon(0f, 1f);
        line.PutPercentage(Resurrection_Percentage);
        line.DestroyBody();

        if (line.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
        }

        // Placed, not swept: the way back to the checkpoint must not touch walls or triggers.
        Place.At(line.GameObject, Resurrection_position);

        line.NowForward = Resurrection_FoWard;
        line.Transform.LocalEulerAngles = line.NowForward;
        if (!float.IsNaN(speedHere))
        {
            line.Speed = speedHere;
        }

        // Waits at the checkpoint; the next tap goes straight to the start.
        line.Over = false;
        line.start = false;
        line.DelayStart = false;
        line.Is_Stop = true;

        foreach (var diamond in Diamonds)
        {
            diamond.Reset();
        }

        ProjectionMorph.Settle(orthographicHere);
    }

    /// <summary>Shows the checkpoint's timeline state for a moment, then holds it until the run restarts.</summary>
    public IEnumerator TimeLinePause(float time)
    {
        yield return new WaitForSeconds(time);
        MainLineCom!.TimeLine?.Pause();
        if (lrcNO)
        {
            LyricsTimeline()?.Pause();
        }
    }

    TimelinePlayer? LyricsTimeline() => lrc ? LaterComponent.Field<TimelinePlayer>(this, nameof(lrc), lrc!, "lrc", "LrcTimeLine") : null;

    void FadeIcon(float alpha, float seconds)
    {
        var renderer = crown_icon?.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }

        renderer.Material.DoFade(alpha, seconds);
    }
}
