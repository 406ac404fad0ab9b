using Tidewire.Game.Camera;
using Tidewire.Platform;
using Tidewire.Platform.Rendering;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Level.Practice;

/// <summary>Setting the level to the moment of a practice point: the line, the song, the camera and the mood.</summary>
public sealed partial class PracticeRun
{
    /// <summary>Puts the line on its start platform at the point, with the song, camera and mood of that moment; the two start taps go on from there.</summary>
    void StartAt(MainLine line, PracticePoint point)
    {
        var platform = line.downbase;
        if (platform)
        {
            var p = platform!.Transform.Position;
            platform.Transform.Position = point.Position with { Y = p.Y };
        }

        float rise = line.Transform.Position.Y;
        Place.At(line.GameObject, point.Position with { Y = rise });
        line.NowForward = point.Forward;
        line.Transform.LocalEulerAngles = point.Forward;
        line.Block_Foward1 = point.Forward1;
        line.Block_Foward2 = point.Forward2;
        line.Speed = point.Speed;
        line.NowPercentage = point.Percentage;
        if (line.PercentageOnUI is { } shown)
        {
            shown.text = point.Percentage + "%";
        }

        if (line.start_audio is { } song)
        {
            song.Time = point.AudioTime;
        }

        if (LyricsTimeline is not null)
        {
            LyricsTimeline.Time = point.AudioTime;
        }

        if (line.TimeLineOn && line.TimeLine is not null)
        {
            line.TimeLine.Time = point.AudioTime;
        }

        ClearGuideMarkUnder(point);
        PlaceCamera(point);
        if (point.HasMood)
        {
            SetMood(point);
        }

        ProjectionMorph.Settle(point.Orthographic);
    }

    /// <summary>
    /// A point just past a corner stands on that corner's guide mark; the turn is behind the line, and the mark
    /// (which turns a line that plays itself as it enters) must not fire again.
    /// </summary>
    static void ClearGuideMarkUnder(PracticePoint point)
    {
        foreach (var mark in FindObjectsOfType<Guide.Yindaoxian>())
        {
            var at = mark.Transform.Position - point.Position;
            if ((at.X * at.X) + (at.Z * at.Z) < GuideMarkReach * GuideMarkReach)
            {
                mark.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>How near the point a guide mark's centre must be to be the corner's just behind it.</summary>
    const float GuideMarkReach = 0.5f;

    void PlaceCamera(PracticePoint point)
    {
        if (FollowCamera is not { } follow)
        {
            return;
        }

        follow.needtime = 0f;
        follow.TargetDistance = point.Distance;
        follow.HeightTime = 1f;
        follow.position = point.CamPos;
        follow.targetX = point.CamRot.Y;
        follow.targetY = point.CamRot.X;
        if (Camera)
        {
            Camera!.Transform.Position = point.CamPos;
            Camera.Transform.Rotation = Euler.ToQuaternion(point.CamRot);
        }
    }

    /// <summary>The colours in force at the point, at once: the triggers behind it never fire in this run.</summary>
    void SetMood(PracticePoint point)
    {
        RenderSettings.FogColor = point.FogColor;
        var fog = FogController.instance;
        fog?.Set(point.FogColor, fog.TargetFogDensity, fog.lerpSpeed);
        fog?.SetLightColor(point.LightColor, fog.LightTime);
        if (DirectionalLight && DirectionalLight!.GetComponent<Light>() is { } light)
        {
            light.Color = point.LightColor;
        }

        if (Camera && Camera!.GetComponent<RenderCamera>() is { } camera)
        {
            camera.BackgroundColor = point.BackgroundColor;
        }

        if (SkyMaterial is not null)
        {
            SkyMaterial.Color = point.BackgroundColor;
        }

        if (SceneryMaterial is not null)
        {
            SceneryMaterial.Color = point.SceneryColor;
        }
    }
}
