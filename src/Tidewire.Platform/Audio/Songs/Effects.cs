using System.Runtime.CompilerServices;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>The song's shared effects: a tempo echo, a small reverb, and the master limiter.</summary>
static class Effects
{
    /// <summary>Ping-pong echo of a mono send into the stereo bus, darker with every repeat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] send, float[] left, float[] right, double delaySeconds, float feedback, float wet)
    {
        int d = Math.Max(1, (int)Math.Round(delaySeconds * SongSynth.Rate));
        var bufL = new float[d];
        var bufR = new float[d];
        float dampL = 0, dampR = 0;
        int idx = 0;
        for (int i = 0; i < send.Length; i++)
        {
            float outL = bufL[idx], outR = bufR[idx];
            left[i] += outL * wet;
            right[i] += outR * wet;
            dampL = Dsp.Flush(dampL + (0.45f * (outL - dampL)));
            dampR = Dsp.Flush(dampR + (0.45f * (outR - dampR)));
            bufL[idx] = send[i] + (dampR * feedback);
            bufR[idx] = dampL * feedback;
            if (++idx == d)
            {
                idx = 0;
            }
        }
    }

    static readonly int[] CombLengths = [1557, 1617, 1491, 1422, 1277, 1356];
    static readonly int[] AllPassLengths = [556, 441];

    /// <summary>One side of a comb-and-all-pass reverb of a mono send; sides differ by <paramref name="spread"/> samples of delay.</summary>
    /// <remarks>Works a block at a time, one filter after the other, which keeps each filter's loop small and fast.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] send, float[] output, int spread, float wet)
    {
        const float Feedback = 0.83f, Damp = 0.3f;
        const int Block = 2048;
        double scale = SongSynth.Rate / 44100.0;
        var combs = CombLengths.Select(n => new float[(int)((n + spread) * scale)]).ToArray();
        var combIdx = new int[combs.Length];
        var combStore = new float[combs.Length];
        var passes = AllPassLengths.Select(n => new float[(int)((n + spread) * scale)]).ToArray();
        var passIdx = new int[passes.Length];
        var input = new float[Block];
        var acc = new float[Block];
        for (int start = 0; start < send.Length; start += Block)
        {
            int n = Math.Min(Block, send.Length - start);
            for (int i = 0; i < n; i++)
            {
                input[i] = send[start + i] * 0.2f;
                acc[i] = 0;
            }

            for (int c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                int idx = combIdx[c];
                float store = combStore[c];
                for (int i = 0; i < n; i++)
                {
                    float y = buf[idx];
                    store = (y * (1 - Damp)) + (store * Damp);
                    buf[idx] = input[i] + (store * Feedback);
                    acc[i] += y;
                    if (++idx == buf.Length)
                    {
                        idx = 0;
                    }
                }

                combIdx[c] = idx;
                combStore[c] = Dsp.Flush(store);
                FlushTiny(buf);
            }

            for (int a = 0; a < passes.Length; a++)
            {
                var buf = passes[a];
                int idx = passIdx[a];
                for (int i = 0; i < n; i++)
                {
                    float b = buf[idx];
                    float x = acc[i];
                    buf[idx] = x + (b * 0.5f);
                    acc[i] = b - x;
                    if (++idx == buf.Length)
                    {
                        idx = 0;
                    }
                }

                passIdx[a] = idx;
            }

            for (int i = 0; i < n; i++)
            {
                output[start + i] += acc[i] * wet;
            }
        }
    }

    // Delay lines ringing out into silence would fill with denormal floats, which are very slow.
    static void FlushTiny(float[] buf)
    {
        if (Math.Abs(buf[0]) < 1e-18f && Math.Abs(buf[buf.Length / 2]) < 1e-18f)
        {
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] = Dsp.Flush(buf[i]);
            }
        }
    }

    /// <summary>
    /// Brings peaks under <paramref name="ceiling"/> with a look-ahead gain that
    /// falls before a peak and recovers slowly after it, so the mix is never
    /// clipped and never pumps hard.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Limit(float[] left, float[] right, float ceiling)
    {
        int n = left.Length;
        const int Look = 96;
        var gain = new float[n];

        // Peak of each frame, then the largest within +-Look frames (a sliding maximum).
        var peak = new float[n];
        for (int i = 0; i < n; i++)
        {
            peak[i] = Math.Max(Math.Abs(left[i]), Math.Abs(right[i]));
        }

        // The window holds at most 2 * Look + 1 frames, so a small ring serves as the deque.
        const int Ring = 256;
        var deque = new int[Ring];
        int head = 0, queued = 0;
        int next = 0;
        for (int i = 0; i < n; i++)
        {
            int hi = Math.Min(n - 1, i + Look);
            while (next <= hi)
            {
                while (queued > 0 && peak[deque[(head + queued - 1) % Ring]] <= peak[next])
                {
                    queued--;
                }

                deque[(head + queued) % Ring] = next++;
                queued++;
            }

            while (deque[head] < i - Look)
            {
                head = (head + 1) % Ring;
                queued--;
            }

            float env = peak[deque[head]];
            gain[i] = env > ceiling ? ceiling / env : 1f;
        }

        // Slow recovery: the gain may only rise back toward 1 at a release rate.
        float release = (float)Math.Exp(-1.0 / (0.15 * SongSynth.Rate));
        float g = 1f;
        for (int i = 0; i < n; i++)
        {
            g = Math.Min(gain[i], 1f - ((1f - g) * release));
            gain[i] = g;
        }

        // Smooth over half the look-ahead; every value averaged still covers the frame's own peak.
        const int Half = Look / 2;
        double acc = 0;
        int count = 0;
        var smooth = peak;
        for (int i = 0; i < Math.Min(n, Half); i++)
        {
            acc += gain[i];
            count++;
        }

        for (int i = 0; i < n; i++)
        {
            int add = i + Half;
            if (add < n)
            {
                acc += gain[add];
                count++;
            }

            int drop = i - Half - 1;
            if (drop >= 0)
            {
                acc -= gain[drop];
                count--;
            }

            smooth[i] = (float)(acc / count);
        }

        for (int i = 0; i < n; i++)
        {
            left[i] = Safety(left[i] * smooth[i], ceiling);
            right[i] = Safety(right[i] * smooth[i], ceiling);
        }
    }

    // Rounding in the averages may leave a hair over the ceiling; bend it back softly.
    static float Safety(float x, float ceiling)
    {
        float a = Math.Abs(x);
        if (a <= ceiling)
        {
            return x;
        }

        float over = a - ceiling;
        float room = 0.999f - ceiling;
        float bent = ceiling + (room * over / (over + room));
        return x < 0 ? -bent : bent;
    }
}
