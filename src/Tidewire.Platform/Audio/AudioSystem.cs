namespace Tidewire.Platform.Audio;

/// <summary>
/// The engine's audio: the sources, the mixer, its clock and the output it feeds.
/// </summary>
/// <remarks>
/// <para>The mixer advances every voice by the frames it produces, so a
/// source's position is exact in samples. What the game reads as a source's
/// <see cref="AudioSource.Time"/> is a clock that runs with the frame clock.
/// Without an output it is also pulled gently toward the mixer's own position
/// (which moves in step), and while an output stalls it runs on alone. With a
/// device that plays, it keeps to the device without taking on its latency:
/// once the sound of a start or seek has been heard for
/// <see cref="SettleSeconds"/>, the source measures over <see cref="LeadSeconds"/>
/// how far its clock leads the position being played (the device's queue, plus
/// whatever the device held back while starting up) and from then on corrects
/// only changes of that lead, over <see cref="DriftSeconds"/>: at once for a
/// device that runs fast or slow, and, for slow wander, only beyond a small band
/// (see <see cref="DeviceLead"/>). The constant delay between the clock and what
/// is heard stays put: the player's own audio-delay setting calibrates it. The
/// clock snaps only when it is more than <see cref="SnapSeconds"/> off, and then
/// only forward (a late output makes the sound skip ahead instead). It never
/// stalls or runs backwards except on explicit seeks and stops.</para>
/// <para>Threads: everything but <see cref="Read"/> and <see cref="ReportConsumed"/>
/// is main-thread API. Those two may be called from an audio thread; the state
/// they share with the main thread is guarded by one lock.</para>
/// </remarks>
public sealed class AudioSystem
{
    /// <summary>Output rate in Hz; clips at other rates are converted while mixing.</summary>
    public const int SampleRate = 48000;

    /// <summary>Output channels (interleaved left, right).</summary>
    public const int OutputChannels = 2;

    readonly Lock gate = new();
    readonly Mixer mixer = new();
    readonly List<AudioSource> sources = [];
    readonly List<AudioSource> finished = [];
    IAudioOutput? output;
    float[] scratch = new float[4096];
    double frameDebt;
    long anchorFrame;
    double sinceAnchor;
    double sincePull;
    double lastBlockSeconds;
    long outputStartFrame;
    bool outputReportsPlayed;
    int deviceEpoch;
    float volume = 1f;

    internal Lock Gate => gate;

    internal Mixer Mixer => mixer;

    /// <summary>Changes whenever the output changes or stops pulling: leads measured before no longer hold.</summary>
    internal int DeviceEpoch => deviceEpoch;

    /// <summary>The device being fed; null plays to nowhere in step with the frame clock.</summary>
    public IAudioOutput? Output => output;

    /// <summary>Master volume 0..1 applied to everything mixed.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A source clock further than this from the audio snaps to it (forward) or makes the audio skip (backward).</summary>
    public double SnapSeconds { get; set; } = 0.1;

    /// <summary>How quickly a source clock closes a small gap to the audio: the time constant in seconds.</summary>
    public double PullSeconds { get; set; } = 0.5;

    /// <summary>
    /// How quickly a source clock takes up a change in its lead over a playing device
    /// (one that runs faster or slower than the frame clock): the time constant in seconds.
    /// </summary>
    public double DriftSeconds { get; set; } = 0.5;

    /// <summary>How long a source waits, once its sound is heard, before it measures its lead over the device.</summary>
    public double SettleSeconds { get; set; } = 0.25;

    /// <summary>Over how long a source measures its lead over the device (later windows of the lead are half as long).</summary>
    public double LeadSeconds { get; set; } = 1.0;

    /// <summary>An output that has not read for this long (or for 1.5 times its last block, if longer) is taken as stalled.</summary>
    public double StallSeconds { get; set; } = 0.2;

    /// <summary>Output frames mixed so far (including those advanced without an output).</summary>
    public long MixedFrames
    {
        get
        {
            lock (gate)
            {
                return mixer.MixedFrames;
            }
        }
    }

    /// <summary>Sources on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Switches to <paramref name="device"/> (null for none); the previous output is stopped.</summary>
    public void UseOutput(IAudioOutput? device)
    {
        IAudioOutput? old;
        lock (gate)
        {
            old = output;
            if (ReferenceEquals(old, device))
            {
                return;
            }

            output = device;
            outputStartFrame = mixer.MixedFrames;
            anchorFrame = mixer.MixedFrames;
            sinceAnchor = 0;
            sincePull = 0;
            lastBlockSeconds = 0;
            outputReportsPlayed = false;
            deviceEpoch++;
        }

        old?.Close();
        device?.Start(this);
    }

    /// <summary>
    /// Mixes the next <c>buffer.Length / 2</c> stereo frames into <paramref name="interleavedStereo"/>
    /// (overwritten, -1..1) and returns the frames written. Callable from the device's audio thread.
    /// </summary>
    public int Read(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / OutputChannels;
        var buffer = interleavedStereo[..(frames * OutputChannels)];
        buffer.Clear();
        lock (gate)
        {
            if (!outputReportsPlayed)
            {
                // A device keeps about one block queued while it plays the one before it, so
                // what is heard now is at least a block before the block asked for; a burst of
                // reads (filling the device's queue) leaves the estimate where it was.
                long before = mixer.MixedFrames;
                long estimate = Math.Min(anchorFrame + (long)Math.Round(sinceAnchor * SampleRate), before);
                anchorFrame = Math.Max(estimate, before - frames);
                sinceAnchor = 0;
            }

            sincePull = 0;
            lastBlockSeconds = (double)frames / SampleRate;
            mixer.Process(buffer, frames, render: true);
        }

        Finish(buffer, volume);
        return frames;
    }

    /// <summary>
    /// For devices that know their play position: <paramref name="framesPlayed"/> is the total
    /// number of frames actually played since the output started. Callable from the audio thread.
    /// </summary>
    public void ReportConsumed(long framesPlayed)
    {
        lock (gate)
        {
            outputReportsPlayed = true;
            anchorFrame = Math.Min(outputStartFrame + Math.Max(0, framesPlayed), mixer.MixedFrames);
            sinceAnchor = 0;
        }
    }

    // Master gain and a soft knee above 0.9, so a crowded mix bends instead of wrapping.
    static void Finish(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i] * gain;
            float a = Math.Abs(x);
            if (a > 0.9f)
            {
                float over = a - 0.9f;
                float bent = 0.9f + (0.1f * over / (over + 0.1f));
                x = x < 0 ? -bent : bent;
            }

            buffer[i] = x;
        }
    }

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    /// <summary>Advances the audio clock by the frame's unscaled duration (start of every frame).</summary>
    internal void Update(float unscaledDelta)
    {
        double dt = Math.Max(0, unscaledDelta);
        long audibleFrame;
        lock (gate)
        {
            bool selfTimed = output is null;
            if (!selfTimed)
            {
                sincePull += dt;
                selfTimed = sincePull > Math.Max(StallSeconds, 1.5 * lastBlockSeconds);
            }

            if (selfTimed)
            {
                // Nobody is listening: play to nowhere in step with the frame clock.
                frameDebt += dt * SampleRate;
                long n = (long)Math.Floor(frameDebt + 1e-6);
                frameDebt -= n;
                AdvanceSilently(n);

                // Frames skipped this way never reach the output; its play count starts after them.
                outputStartFrame += n;
                anchorFrame = mixer.MixedFrames;
                sinceAnchor = 0;
                if (output is not null)
                {
                    deviceEpoch++;
                }
            }
            else
            {
                frameDebt = 0;
                sinceAnchor += dt;
            }

            audibleFrame = Math.Min(anchorFrame + (long)Math.Round(sinceAnchor * SampleRate), mixer.MixedFrames);
            var mode = output is null ? AudioClockMode.NoOutput : selfTimed ? AudioClockMode.Stalled : AudioClockMode.Device;
            finished.Clear();
            foreach (var s in sources)
            {
                if (s.AdvanceClock(dt, audibleFrame, mode, this))
                {
                    finished.Add(s);
                }
            }
        }

        foreach (var s in finished)
        {
            s.OnFinishedPlaying();
        }

        output?.Pump();
    }

    void AdvanceSilently(long frames)
    {
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, int.MaxValue / 4);
            mixer.Process(default, n, render: false);
            frames -= n;
        }
    }

    /// <summary>Mixes <paramref name="frames"/> frames for a benchmark or a test without a device.</summary>
    internal void MixForTest(int frames)
    {
        if (scratch.Length < frames * OutputChannels)
        {
            scratch = new float[frames * OutputChannels];
        }

        Read(scratch.AsSpan(0, frames * OutputChannels));
    }
}
