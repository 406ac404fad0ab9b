namespace Tidewire.Platform.Audio;

/// <summary>
/// Adds the playing voices into a stereo float buffer at the output rate,
/// converting clip rates linearly, and advances their positions. Every call
/// happens under the audio system's lock.
/// </summary>
sealed class Mixer
{
    public const int Rate = AudioSystem.SampleRate;

    // Gain changes are spread over at most this many frames so volume moves do not click.
    const int RampFrames = 256;

    readonly List<Voice> voices = [];

    /// <summary>Output frames produced (or skipped) since the system was made.</summary>
    public long MixedFrames { get; private set; }

    public int VoiceCount => voices.Count;

    public void Add(Voice v)
    {
        if (!v.InMixer)
        {
            v.InMixer = true;
            v.CurrentGain = v.Gain;
            voices.Add(v);
        }
    }

    public void Remove(Voice v)
    {
        if (v.InMixer)
        {
            v.InMixer = false;
            voices.Remove(v);
        }
    }

    /// <summary>Mixes <paramref name="frames"/> frames into <paramref name="output"/> (added to what is there) or, without a buffer, only advances.</summary>
    public void Process(Span<float> output, int frames, bool render)
    {
        if (frames <= 0)
        {
            return;
        }

        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            ProcessVoice(v, output, frames, render);
            if (v.Ended)
            {
                v.InMixer = false;
                voices.RemoveAt(i);
                i--;
            }
        }

        MixedFrames += frames;
    }

    void ProcessVoice(Voice v, Span<float> output, int frames, bool render)
    {
        if (v.Paused || v.Ended)
        {
            return;
        }

        int done = 0;
        if (v.DelayFrames > 0)
        {
            long wait = Math.Min(v.DelayFrames, frames);
            v.DelayFrames -= wait;
            done = (int)wait;
        }

        int total = v.Clip.Samples;
        if (total == 0)
        {
            if (done < frames)
            {
                End(v, done);
            }

            return;
        }

        float target = v.Gain;
        float gain = v.CurrentGain;
        while (done < frames)
        {
            double remaining = total - v.Position;
            long toEnd = remaining <= 0 ? 0 : (long)Math.Ceiling((remaining / v.Step) - 1e-9);
            int n = (int)Math.Min(frames - done, Math.Max(toEnd, 0));
            if (n > 0)
            {
                if (render)
                {
                    float dg = 0f;
                    if (gain != target)
                    {
                        dg = (target - gain) / Math.Min(RampFrames, n);
                    }

                    gain = Render(v, output.Slice(done * 2, n * 2), n, gain, target, dg);
                }

                v.Position += n * v.Step;
                done += n;
            }

            if (v.Position >= total - 1e-7)
            {
                if (v.Loop)
                {
                    v.Position = Math.Max(0, v.Position - total);
                    v.Wraps++;
                }
                else
                {
                    End(v, done);
                    break;
                }
            }
        }

        v.CurrentGain = render ? gain : target;
    }

    void End(Voice v, int doneInBlock)
    {
        v.Ended = true;
        v.Position = v.Clip.Samples;
        v.EndedAtFrame = MixedFrames + doneInBlock;
    }

    // Each form of samples gets its own copy of the loops (a struct type argument), so reading stays a plain array load.
    static float Render(Voice v, Span<float> output, int n, float gain, float target, float dg)
    {
        var clip = v.Clip;
        if (clip.StreamedSamples is { } streamed)
        {
            // A chunk not kept is read from the file here, on the audio thread: 64 KB from the system's file cache.
            return Render(new StreamedReader(streamed), v, output, n, gain, target, dg);
        }

        return clip.Pcm16Samples is { } pcm
            ? Render(new Pcm16Reader(pcm), v, output, n, gain, target, dg)
            : Render(new FloatReader(clip.Floats!), v, output, n, gain, target, dg);
    }

    static float Render<T>(T d, Voice v, Span<float> output, int n, float gain, float target, float dg)
        where T : struct, ISampleReader
    {
        int ch = v.Clip.Channels;
        int total = v.Clip.Samples;
        double pos = v.Position;
        bool whole = v.Step == 1.0 && pos == Math.Floor(pos);
        int i = 0;

        // Ramp the gain over the first frames, then run at a constant gain.
        for (; i < n && gain != target; i++)
        {
            Sample(d, ch, total, v.Loop, pos + (i * v.Step), out float l, out float r);
            output[2 * i] += l * gain;
            output[(2 * i) + 1] += r * gain;
            gain += dg;
            if ((dg > 0 && gain > target) || (dg < 0 && gain < target) || dg == 0)
            {
                gain = target;
            }
        }

        if (i >= n)
        {
            return gain;
        }

        if (whole)
        {
            int p = (int)pos + i;
            var o = output[(2 * i)..];
            int m = n - i;
            if (ch == 1)
            {
                for (int k = 0; k < m; k++)
                {
                    float s = d[p + k] * gain;
                    o[2 * k] += s;
                    o[(2 * k) + 1] += s;
                }
            }
            else
            {
                int at = p * ch;
                for (int k = 0; k < m; k++, at += ch)
                {
                    o[2 * k] += d[at] * gain;
                    o[(2 * k) + 1] += d[at + 1] * gain;
                }
            }

            return gain;
        }

        double step = v.Step;
        double x = pos + (i * step);
        for (; i < n; i++, x += step)
        {
            Sample(d, ch, total, v.Loop, x, out float l, out float r);
            output[2 * i] += l * gain;
            output[(2 * i) + 1] += r * gain;
        }

        return gain;
    }

    static void Sample<T>(T d, int ch, int total, bool loop, double x, out float l, out float r)
        where T : struct, ISampleReader
    {
        int idx = (int)x;
        if (idx >= total)
        {
            idx = total - 1;
        }

        float f = (float)(x - idx);
        int next = idx + 1 < total ? idx + 1 : (loop ? 0 : idx);
        int a = idx * ch, b = next * ch;
        float da = d[a], db = d[b];
        l = da + ((db - da) * f);
        if (ch == 1)
        {
            r = l;
        }
        else
        {
            float ra = d[a + 1], rb = d[b + 1];
            r = ra + ((rb - ra) * f);
        }
    }
}
