namespace Tidewire.Platform.Audio.Beats;

/// <summary>
/// An in-place radix-2 complex FFT of one fixed size with its tables made once: the onset envelope takes
/// tens of thousands of short transforms, where a general-purpose one that sets up each call costs
/// seconds a song.
/// </summary>
sealed class Fft
{
    readonly int size;
    readonly int[] reversed;
    readonly double[] cos;
    readonly double[] sin;

    public Fft(int size)
    {
        if (size < 2 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), "the size must be a power of two");
        }

        this.size = size;
        int bits = System.Numerics.BitOperations.Log2((uint)size);
        reversed = new int[size];
        for (int i = 0; i < size; i++)
        {
            int r = 0;
            for (int b = 0; b < bits; b++)
            {
                r |= ((i >> b) & 1) << (bits - 1 - b);
            }

            reversed[i] = r;
        }

        cos = new double[size / 2];
        sin = new double[size / 2];
        for (int i = 0; i < size / 2; i++)
        {
            cos[i] = Math.Cos(-2 * Math.PI * i / size);
            sin[i] = Math.Sin(-2 * Math.PI * i / size);
        }
    }

    public int Size => size;

    /// <summary>Transforms (<paramref name="re"/>, <paramref name="im"/>) forward, in place.</summary>
    public void Forward(Span<double> re, Span<double> im)
    {
        for (int i = 0; i < size; i++)
        {
            int j = reversed[i];
            if (j > i)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (int length = 2; length <= size; length <<= 1)
        {
            int half = length >> 1, step = size / length;
            for (int start = 0; start < size; start += length)
            {
                for (int k = 0, t = 0; k < half; k++, t += step)
                {
                    int a = start + k, b = a + half;
                    double wr = cos[t], wi = sin[t];
                    double xr = (re[b] * wr) - (im[b] * wi);
                    double xi = (re[b] * wi) + (im[b] * wr);
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }
}
