using System.Runtime.CompilerServices;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// The master's last stage: brings peaks under the ceiling with a look-ahead gain that falls before a
/// peak and recovers slowly after it (so the mix is never clipped and never pumps hard), fades out
/// whatever still rings at the very end, and writes the result as 16-bit stereo.
/// Frames come in one at a time and leave <see cref="Delay"/> frames later, so it needs a few hundred
/// frames of memory whatever the song's length; it knows the length up front to treat the end like the start.
/// </summary>
sealed class MasterLimiter
{
    const int Look = 96;
    const int Half = Look / 2;

    /// <summary>How far behind its input the limiter writes.</summary>
    public const int Delay = Look + Half;

    // Every history the stages read back into fits in this ring (a power of two).
    const int Ring = 512;
    const int Mask = Ring - 1;

    readonly int total;
    readonly float ceiling;
    readonly short[] output;
    readonly int fade;
    readonly float release = (float)Math.Exp(-1.0 / (0.15 * SongSynth.Rate));
    readonly float[] left = new float[Ring];
    readonly float[] right = new float[Ring];
    readonly float[] peak = new float[Ring];
    readonly float[] gain = new float[Ring];

    // The sliding maximum's window holds at most 2 * Look + 1 frames.
    readonly int[] deque = new int[256];
    int head, queued, pushed;
    int received, gainNext, smoothAdded, written;
    float held = 1f;
    double acc;
    int count;

    /// <param name="frames">the song's length in frames</param>
    /// <param name="ceiling">the peak level never passed</param>
    /// <param name="output">interleaved stereo, 2 × <paramref name="frames"/> samples</param>
    public MasterLimiter(int frames, float ceiling, short[] output)
    {
        total = frames;
        this.ceiling = ceiling;
        this.output = output;
        fade = Math.Min(frames, SongSynth.Rate / 10);
    }

    /// <summary>Frames written to the output so far.</summary>
    public int Written => written;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(float l, float r)
    {
        int j = received++;
        left[j & Mask] = l;
        right[j & Mask] = r;
        peak[j & Mask] = Math.Max(Math.Abs(l), Math.Abs(r));
        int last = received - 1;

        // A frame's gain waits for the peaks Look frames ahead (fewer at the end of the song).
        while (gainNext < total && Math.Min(total - 1, gainNext + Look) <= last)
        {
            HoldGain(gainNext++);
        }

        // A frame's smoothed gain waits for the gains Half frames ahead.
        while (written < gainNext && Math.Min(total - 1, written + Half) < gainNext)
        {
            Write(written++);
        }
    }

    void HoldGain(int i)
    {
        int hi = Math.Min(total - 1, i + Look);
        while (pushed <= hi)
        {
            while (queued > 0 && peak[deque[(head + queued - 1) & 255] & Mask] <= peak[pushed & Mask])
            {
                queued--;
            }

            deque[(head + queued) & 255] = pushed++;
            queued++;
        }

        while (deque[head] < i - Look)
        {
            head = (head + 1) & 255;
            queued--;
        }

        float env = peak[deque[head] & Mask];
        float raw = env > ceiling ? ceiling / env : 1f;

        // Slow recovery: the gain may only rise back toward 1 at a release rate.
        held = Math.Min(raw, 1f - ((1f - held) * release));
        gain[i & Mask] = held;
    }

    void Write(int i)
    {
        // Averaged over the gains within Half frames; every one of them still covers this frame's peak.
        int hi = Math.Min(total - 1, i + Half);
        while (smoothAdded <= hi)
        {
            acc += gain[smoothAdded++ & Mask];
            count++;
        }

        int drop = i - Half - 1;
        if (drop >= 0)
        {
            acc -= gain[drop & Mask];
            count--;
        }

        float smooth = (float)(acc / count);
        float l = Safety(left[i & Mask] * smooth);
        float r = Safety(right[i & Mask] * smooth);
        int fromEnd = total - 1 - i;
        if (fromEnd < fade)
        {
            // Whatever still rings at the very end fades out instead of stopping with a click.
            float g = (float)fromEnd / fade;
            l *= g;
            r *= g;
        }

        output[2 * i] = Pcm16.FromFloat(l);
        output[(2 * i) + 1] = Pcm16.FromFloat(r);
    }

    // Rounding in the averages may leave a hair over the ceiling; bend it back softly.
    float Safety(float x)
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
