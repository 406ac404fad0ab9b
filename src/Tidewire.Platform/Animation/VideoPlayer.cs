namespace Tidewire.Platform.Animation;

/// <summary>
/// Keeps a video's playback state: play, pause, stop and its time. The video runs on
/// real time, so pausing the game (time scale 0) does not stop it. No pictures are
/// decoded: a level's video is scenery the desktop host may draw from <see cref="Url"/>
/// and <see cref="Time"/>; the game only steers it.
/// </summary>
public sealed class VideoPlayer : AnimatedBehaviour
{
    /// <summary>Content path or address of the video.</summary>
    public string Url { get; set; } = "";

    /// <summary>Length in seconds; 0 when unknown (the video then plays on without end).</summary>
    public float Length { get; set; }

    public bool PlayOnAwake { get; set; } = true;
    public bool IsLooping { get; set; }
    public float PlaybackSpeed { get; set; } = 1f;

    double time;
    bool playing;
    bool paused;

    /// <summary>Heard when playback reaches the end (each time round when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPlaying => playing;

    public bool IsPaused => paused;

    /// <summary>Seconds into the video; setting it seeks.</summary>
    public double Time
    {
        get => time;
        set => time = Length > 0f ? Math.Clamp(value, 0, Length) : Math.Max(0, value);
    }

    /// <summary>Plays from the current time (resumes after a pause).</summary>
    public void Play()
    {
        playing = true;
        paused = false;
    }

    public void Pause()
    {
        if (playing)
        {
            playing = false;
            paused = true;
        }
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0;
    }

    internal override void OnAnimationEnabled()
    {
        if (PlayOnAwake && !playing && !paused)
        {
            Play();
        }
    }

    internal override void Advance(float delta, float unscaledDelta)
    {
        if (!playing)
        {
            return;
        }

        time += unscaledDelta * PlaybackSpeed;
        if (Length <= 0f || time < Length)
        {
            return;
        }

        if (IsLooping)
        {
            time %= Length;
        }
        else
        {
            time = Length;
            playing = false;
        }

        LoopPointReached?.Invoke(this);
    }
}
