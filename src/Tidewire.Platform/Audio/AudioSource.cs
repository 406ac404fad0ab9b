using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Audio;

/// <summary>
/// Plays a clip on its object: play, pause, stop, seek, volume, one-shots and
/// the spectrum of what it plays. Sources keep playing while the game's time
/// scale is 0; game code pauses its song itself.
/// </summary>
public sealed class AudioSource : Component, ICopyable
{
    readonly List<Voice> oneShots = [];
    AudioClip? clip;
    AudioSystem? system;
    Voice? voice;
    float volume = 1f;
    float pitch = 1f;
    bool mute;
    bool loop;
    bool playing;
    bool paused;
    bool seekedSinceStart;
    bool destroyWhenDone;
    bool destroyRequested;
    bool awoken;
    double clock;
    double pendingDelay;
    FrequencyAnalyzer? spectrum;
    readonly DeviceLead lead = new();

    /// <summary>Starts the clip when the object becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip to play; assigning another clip stops the source, assigning the same one changes nothing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            Stop();
            clip = value;
        }
    }

    /// <summary>Loudness 0..1 (values outside are kept in range).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushGain();
        }
    }

    /// <summary>Playback speed (0.05..4); 1 plays at the clip's rate.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f);
            if (voice is not null && system is not null)
            {
                lock (system.Gate)
                {
                    voice.Step = StepFor(voice.Clip);
                }
            }
        }
    }

    /// <summary>Silences the source without stopping it; its time goes on.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            PushGain();
        }
    }

    /// <summary>Plays the clip again from the start when it ends.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice is not null && system is not null)
            {
                lock (system.Gate)
                {
                    voice.Loop = value;
                }
            }
        }
    }

    /// <summary>True while the clip plays (or waits for a delayed start); false when paused or stopped.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => playing && paused;

    /// <summary>
    /// Play position in score seconds (clip seconds times the clip's <see cref="AudioClip.Tempo"/>): the
    /// audio clock the game should follow. Setting it seeks.
    /// </summary>
    public float Time
    {
        get => (float)ScoreTime(clock);
        set => Seek(ClipTime(value));
    }

    /// <summary><see cref="Time"/> with double precision, for long songs.</summary>
    public double TimeAsDouble
    {
        get => ScoreTime(clock);
        set => Seek(ClipTime(value));
    }

    double ScoreTime(double clipSeconds) => clip is null ? clipSeconds : clipSeconds * clip.Tempo;

    double ClipTime(double scoreSeconds) => clip is null ? scoreSeconds : scoreSeconds / clip.Tempo;

    /// <summary>Play position in samples of the clip; setting it seeks.</summary>
    public int TimeSamples
    {
        get => clip is null ? 0 : (int)Math.Min(clip.Samples, Math.Floor((clock * clip.Frequency) + 1e-6));
        set => Seek(clip is null ? 0 : (double)value / clip.Frequency);
    }

    /// <summary>Bumped on every explicit jump of the clock (play from a position, seek, stop, end).</summary>
    internal int Jumps { get; private set; }

    /// <summary>The score time the clock jumped to at the last <see cref="Jumps"/> change.</summary>
    internal double JumpTime => ScoreTime(jumpClipTime);

    double jumpClipTime;

    /// <summary>Times the clock wrapped around a looping clip.</summary>
    internal int Wraps { get; private set; }

    /// <summary>
    /// Plays the clip: from the start if it is already playing, otherwise from the
    /// current position (0 after a stop, where it was paused, or where it was set).
    /// </summary>
    public void Play() => StartPlaying(0);

    /// <summary>Plays after <paramref name="delay"/> seconds of audio time.</summary>
    public void PlayDelayed(float delay) => StartPlaying(Math.Max(0, delay));

    public void Pause()
    {
        if (!playing || paused)
        {
            return;
        }

        paused = true;
        if (system is null)
        {
            return;
        }

        lock (system.Gate)
        {
            if (voice is not null)
            {
                voice.Paused = true;
            }

            foreach (var v in oneShots)
            {
                v.Paused = true;
            }
        }
    }

    public void UnPause()
    {
        if (!playing || !paused)
        {
            return;
        }

        paused = false;
        if (system is null)
        {
            return;
        }

        lock (system.Gate)
        {
            if (voice is not null)
            {
                voice.Paused = false;
                voice.FloorFrame = system.Mixer.MixedFrames;
                voice.FloorTime = clock;
                voice.Position = clock * voice.Clip.Frequency;
            }

            foreach (var v in oneShots)
            {
                v.Paused = false;
            }
        }
    }

    /// <summary>Stops the clip and its one-shots; the time goes back to 0.</summary>
    public void Stop()
    {
        bool wasActive = playing || clock != 0 || oneShots.Count > 0;
        playing = false;
        paused = false;
        pendingDelay = 0;
        seekedSinceStart = false;
        if (system is not null)
        {
            lock (system.Gate)
            {
                if (voice is not null)
                {
                    system.Mixer.Remove(voice);
                }

                foreach (var v in oneShots)
                {
                    system.Mixer.Remove(v);
                }
            }
        }

        voice = null;
        oneShots.Clear();
        if (wasActive)
        {
            MarkJump(0);
        }
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        if (!RequireSystem("play a one-shot"))
        {
            return;
        }

        var v = new Voice(this, oneShotClip, oneShot: true)
        {
            Step = StepFor(oneShotClip),
            Gain = GainFor(Math.Max(0, volumeScale)),
            Scale = Math.Max(0, volumeScale),
        };
        lock (system!.Gate)
        {
            system.Mixer.Add(v);
        }

        oneShots.Add(v);
    }

    /// <summary>Plays <paramref name="clip"/> once on a temporary object at <paramref name="position"/>, destroyed when the sound ends.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.destroyWhenDone = true;
        source.Play();
    }

    /// <summary>
    /// Fills <paramref name="samples"/> (a power of two, 64..8192 long) with the
    /// magnitudes of what the source is playing now: the last 2N samples of
    /// the clip's channel <paramref name="channel"/> up to the current time,
    /// windowed, through an FFT; bin k is k × rate / 2N Hz. Silent (all 0)
    /// when not playing.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        FrequencyAnalyzer.Validate(samples.Length);
        if (channel < 0 || channel >= AudioSystem.OutputChannels)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), "channel must be 0 (left) or 1 (right)");
        }

        if (!IsPlaying || clip is null || pendingDelay > 0)
        {
            Array.Clear(samples);
            return;
        }

        spectrum ??= new FrequencyAnalyzer();
        float gain = mute ? 0f : volume;
        spectrum.Analyse(clip, Math.Min(channel, clip.Channels - 1), clock, loop, gain, window, samples);
    }

    /// <summary>A new array of <paramref name="numSamples"/> spectrum magnitudes (see the other overload).</summary>
    public float[] GetSpectrumData(int numSamples, int channel, FFTWindow window)
    {
        var result = new float[numSamples];
        GetSpectrumData(result, channel, window);
        return result;
    }

    /// <summary>A copy of an object takes the source's settings (not its playback).</summary>
    void ICopyable.CopyTo(SceneObject target)
    {
        if (target is AudioSource copy)
        {
            copy.clip = clip;
            copy.volume = volume;
            copy.pitch = pitch;
            copy.mute = mute;
            copy.loop = loop;
            copy.PlayOnAwake = PlayOnAwake;
        }
    }

    // ---- engine hooks ----

    internal override void OnActiveChanged(bool active)
    {
        var engine = GameObject.Owner;
        if (active && engine is not null)
        {
            system = engine.Audio;
            system.Register(this);
            bool first = !awoken;
            awoken = true;
            if (PlayOnAwake && clip is not null && (first || !playing))
            {
                Play();
            }
        }
        else
        {
            Stop();
            system?.Unregister(this);
            system = null;
        }
    }

    internal override void OnRemoved()
    {
        Stop();
        system?.Unregister(this);
        system = null;
    }

    // ---- internals ----

    void StartPlaying(double delay)
    {
        if (clip is null)
        {
            Log.Warning($"{this}: no clip to play");
            return;
        }

        if (!RequireSystem("play"))
        {
            return;
        }

        double from = playing && !paused && !seekedSinceStart ? 0 : clock;
        if (from >= clip.LengthSeconds)
        {
            from = 0;
        }

        var v = voice ?? new Voice(this, clip, oneShot: false);
        lock (system!.Gate)
        {
            v.Position = from * clip.Frequency;
            v.Step = StepFor(clip);
            v.Loop = loop;
            v.Paused = false;
            v.Ended = false;
            v.DelayFrames = (long)Math.Round(delay * AudioSystem.SampleRate);
            v.FloorFrame = system.Mixer.MixedFrames + v.DelayFrames;
            v.FloorTime = from;
            v.Gain = GainFor(1f);
            system.Mixer.Add(v);
        }

        voice = v;
        playing = true;
        paused = false;
        pendingDelay = delay;
        seekedSinceStart = false;
        MarkJump(from);
    }

    void Seek(double seconds)
    {
        if (clip is null)
        {
            return;
        }

        if (double.IsNaN(seconds) || seconds < 0)
        {
            seconds = 0;
        }

        // A time at or past the end is kept just inside the clip.
        double max = Math.Max(0, clip.LengthSeconds - (1.0 / clip.Frequency));
        seconds = Math.Min(seconds, max);
        seekedSinceStart = true;
        if (voice is not null && system is not null)
        {
            lock (system.Gate)
            {
                voice.Position = seconds * clip.Frequency;
                voice.FloorFrame = system.Mixer.MixedFrames + voice.DelayFrames;
                voice.FloorTime = seconds;
            }
        }

        MarkJump(seconds);
    }

    void MarkJump(double time)
    {
        clock = time;
        Jumps++;
        jumpClipTime = time;
    }

    bool RequireSystem(string what)
    {
        if (system is not null)
        {
            return true;
        }

        // A behaviour that wakes before this source on the same object may already ask it to play.
        if (IsAttached && GameObject.Owner is { } engine && GameObject.ActiveInHierarchy)
        {
            system = engine.Audio;
            system.Register(this);
            return true;
        }

        Log.Warning($"{(IsAttached ? ToString() : nameof(AudioSource))}: cannot {what}: the object is not active");
        return false;
    }

    double StepFor(AudioClip c) => (double)c.Frequency / AudioSystem.SampleRate * pitch;

    float GainFor(float scale) => mute ? 0f : volume * scale;

    void PushGain()
    {
        if (voice is not null)
        {
            voice.Gain = GainFor(1f);
        }

        foreach (var v in oneShots)
        {
            v.Gain = GainFor(v.Scale);
        }
    }

    /// <summary>
    /// Runs the source's clock one frame under the system's lock; true when the
    /// clip has just finished playing.
    /// </summary>
    internal bool AdvanceClock(double dt, long audibleFrame, AudioClockMode mode, AudioSystem sys)
    {
        if (oneShots.Count > 0)
        {
            oneShots.RemoveAll(v => v.Ended || !v.InMixer);
        }

        if (!playing || paused || voice is null || clip is null)
        {
            return destroyWhenDone && !playing && oneShots.Count == 0 && !destroyRequested;
        }

        var v = voice;
        double length = clip.LengthSeconds;
        if (pendingDelay > 0)
        {
            pendingDelay -= dt;
            if (pendingDelay > 0)
            {
                return false;
            }

            dt = -pendingDelay;
            pendingDelay = 0;
        }

        if (v.Ended && audibleFrame >= v.EndedAtFrame)
        {
            voice = null;
            playing = false;
            MarkJump(0);
            return destroyWhenDone && oneShots.Count == 0 && !destroyRequested;
        }

        double rate = v.Step * AudioSystem.SampleRate / clip.Frequency;
        double heard = Heard(v, audibleFrame, sys.Mixer.MixedFrames, length);
        double next = clock + (dt * rate);
        if (mode == AudioClockMode.NoOutput)
        {
            next = KeepToMixer(v, next, heard - next, dt, rate, sys.PullSeconds, sys);
        }
        else if (mode == AudioClockMode.Device && audibleFrame > v.FloorFrame)
        {
            next = KeepToDevice(v, dt, rate, heard, sys);
        }

        if (loop && length > 0)
        {
            next = Wrap(next, length);

            // The clock only ever moves forward here, so a smaller value has gone round the loop.
            if (next < clock)
            {
                Wraps++;
            }
        }
        else
        {
            next = Math.Min(next, length);
        }

        clock = next;
        return false;
    }

    /// <summary>
    /// Closes <paramref name="err"/> (where the clock should be, less where it is going)
    /// over <paramref name="pullSeconds"/>: snaps forward on a large error and makes the
    /// sound skip to the clock on a large error backward.
    /// </summary>
    double KeepToMixer(Voice v, double next, double err, double dt, double rate, double pullSeconds, AudioSystem sys)
    {
        double length = v.Clip.LengthSeconds;
        if (loop && length > 0)
        {
            err = Math.IEEERemainder(err, length);
        }

        if (err > sys.SnapSeconds)
        {
            return next + err;
        }

        if (err < -sys.SnapSeconds)
        {
            // The output fell behind (it started late or stalled): the sound jumps to the clock.
            double t = loop ? Wrap(next, length) : Math.Min(next, length);
            v.Position = Math.Min(t * clip!.Frequency, clip.Samples);
            v.FloorFrame = sys.Mixer.MixedFrames;
            v.FloorTime = t;
            return next;
        }

        if (dt > 0)
        {
            double pull = err * Math.Min(1.0, dt / Math.Max(1e-6, pullSeconds));
            double limit = 0.5 * dt * rate;
            next += Math.Clamp(pull, -limit, limit);
        }

        return next;
    }

    /// <summary>With a playing device: keeps the measured lead over it; a device far behind makes the sound skip to the clock.</summary>
    double KeepToDevice(Voice v, double dt, double rate, double heard, AudioSystem sys)
    {
        double next = lead.Next(v, sys, clock, dt, dt * rate, heard, loop);
        double skip = lead.TakeSkip();
        if (skip > 0)
        {
            // An underrun: drop what the device missed from the voice, so what is heard
            // is back in step with the clock; the start it was measured from stays.
            double frames = v.Clip.Samples;
            double pos = v.Position + (skip * v.Clip.Frequency);
            if (loop && frames > 0)
            {
                v.Wraps += (int)Math.Floor(pos / frames);
                pos = Wrap(pos, frames);
            }

            v.Position = Math.Min(pos, frames);
        }

        if (lead.FellBehind(sys))
        {
            double length = v.Clip.LengthSeconds;
            double t = loop ? Wrap(next, length) : Math.Min(next, length);
            v.Position = Math.Min(t * v.Clip.Frequency, v.Clip.Samples);
            v.FloorFrame = sys.Mixer.MixedFrames;
            v.FloorTime = t;
        }

        return next;
    }

    // The clip time being heard: the mixer's position less what is still queued at the output.
    static double Heard(Voice v, long audibleFrame, long mixedFrames, double length)
    {
        if (audibleFrame <= v.FloorFrame)
        {
            return v.FloorTime;
        }

        double queued = (mixedFrames - audibleFrame) * v.Step / v.Clip.Frequency;
        double t = v.TimeSeconds - queued;
        if (v.Loop && length > 0)
        {
            return Wrap(t, length);
        }

        return Math.Max(t, v.FloorTime);
    }

    static double Wrap(double t, double length)
    {
        t %= length;
        return t < 0 ? t + length : t;
    }

    internal void OnFinishedPlaying()
    {
        if (destroyWhenDone && !destroyRequested && IsAttached && !GameObject.IsDestroyed)
        {
            destroyRequested = true;
            Destroy(GameObject);
        }
    }
}
