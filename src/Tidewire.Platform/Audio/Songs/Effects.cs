using System.Runtime.CompilerServices;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// Ping-pong echo of a mono send into the stereo bus, darker with every repeat. It keeps its delay
/// lines between calls, so a song fed through it a section at a time sounds as if fed whole.
/// </summary>
sealed class EchoLine(double delaySeconds, float feedback, float wet)
{
    readonly float[] bufL = new float[Math.Max(1, (int)Math.Round(delaySeconds * SongSynth.Rate))];
    readonly float[] bufR = new float[Math.Max(1, (int)Math.Round(delaySeconds * SongSynth.Rate))];
    float dampL, dampR;
    int idx;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> send, Span<float> left, Span<float> right)
    {
        int d = bufL.Length;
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
}

/// <summary>
/// One side of a comb-and-all-pass reverb of a mono send; sides differ by a spread of a few samples of delay.
/// Works <see cref="Block"/> frames at a time, one filter after the other, which keeps each filter's loop small and fast;
/// the filters' state carries over from one call to the next.
/// </summary>
sealed class ReverbLine
{
    /// <summary>Frames worked at once; a caller that feeds multiples of it sees the same sound whatever it feeds.</summary>
    public const int Block = 2048;

    const float Feedback = 0.83f, Damp = 0.3f;
    static readonly int[] CombLengths = [1557, 1617, 1491, 1422, 1277, 1356];
    static readonly int[] AllPassLengths = [556, 441];

    readonly float[][] combs;
    readonly int[] combIdx;
    readonly float[] combStore;
    readonly float[][] passes;
    readonly int[] passIdx;
    readonly float[] input = new float[Block];
    readonly float[] acc = new float[Block];
    readonly float wet;

    public ReverbLine(int spread, float wet)
    {
        double scale = SongSynth.Rate / 44100.0;
        combs = [.. CombLengths.Select(n => new float[(int)((n + spread) * scale)])];
        combIdx = new int[combs.Length];
        combStore = new float[combs.Length];
        passes = [.. AllPassLengths.Select(n => new float[(int)((n + spread) * scale)])];
        passIdx = new int[passes.Length];
        this.wet = wet;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> send, Span<float> output)
    {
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
}
