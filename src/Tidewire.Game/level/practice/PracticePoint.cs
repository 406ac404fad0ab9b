using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level.Practice;

/// <summary>
/// A place a level can be practised from (a crown's checkpoint, a section's start), with everything in force
/// there as the level generator worked it out: the line, the camera, the song's time, the percentage and the mood.
/// </summary>
public sealed class PracticePoint : Behaviour
{
    /// <summary>What the command line and the picker call the point: "crown2", "section3".</summary>
    public string Label = "";

    /// <summary>The point's name as the picker shows it (a section's name).</summary>
    public string Title = "";

    public Vector3 Position;
    public Vector3 Forward;

    /// <summary>The pair of travel directions in force at the point.</summary>
    public Vector3 Forward1;
    public Vector3 Forward2;
    public float AudioTime;
    public int Percentage;
    public float Speed = 2f;
    public Vector3 CamPos;
    public Vector3 CamRot;
    public float Distance = 20f;

    /// <summary>The level has moods; the colours below are those in force at the point.</summary>
    public bool HasMood;
    public Color FogColor;
    public Color LightColor;
    public Color BackgroundColor;
    public Color SceneryColor;

    /// <summary>The camera is in an orthographic passage here.</summary>
    public bool Orthographic;
}
