/*
 * Rebuilds one channel's integer samples from the bit stream, in place in the caller's array. For
 * the predicted kinds, Decode reads the first samples whole through Warmup, lets Residual fill the
 * rest with prediction errors, and then adds the predictions from left to right. The reads must
 * follow the stream's order, since the shared reader is left where the next channel begins.
 */
namespace Tidewire.Platform.Audio.Decoding;

/// <summary>One channel of a FLAC frame: constant, verbatim, fixed predictor or LPC, then Rice-coded residuals.</summary>
static class FlacSubframe
{
    public static void Decode(FlacBitReader r, int n, int bits, long[] x, DecodeLimits limits)
    {
        if (r.ReadBits(1) != 0)
        {
            throw limits.Bad("a damaged subframe (its padding bit is set)");
        }

        int type = (int)r.ReadBits(6);
        int wasted = 0;
        if (r.ReadBits(1) == 1)
        {
            // The unary count is stored less one: after the flag, bits 001 give two zeros and so
            // three wasted bits. Samples are then read that much narrower and widened again at the
            // end.
            wasted = r.ReadUnary() + 1;
            bits -= wasted;
        }

        if (bits < 1)
        {
            throw limits.Bad("a damaged subframe (more wasted bits than sample bits)");
        }

        if (type == 0)
        {
            Array.Fill(x, r.ReadSigned(bits), 0, n);
        }
        else if (type == 1)
        {
            for (int i = 0; i < n; i++)
            {
                x[i] = r.ReadSigned(bits);
            }
        }
        else if (type is >= 8 and <= 12)
        {
            int order = type - 8;
            Warmup(r, x, order, bits, n, limits);
            Residual(r, x, order, n, limits);
            Fixed(x, order, n);
        }
        else if (type >= 32)
        {
            // Kinds 32 to 63 hold the order less one in their low five bits, giving orders 1 to
            // 32.
            int order = (type & 31) + 1;
            Warmup(r, x, order, bits, n, limits);
            int precision = (int)r.ReadBits(4) + 1;
            if (precision == 16)
            {
                throw limits.Bad("a damaged LPC subframe (precision code 15)");
            }

            int shift = (int)r.ReadSigned(5);
            if (shift < 0)
            {
                throw limits.Bad("a damaged LPC subframe (a negative shift)");
            }

            var coefs = new long[order];
            for (int i = 0; i < order; i++)
            {
                coefs[i] = r.ReadSigned(precision);
            }

            Residual(r, x, order, n, limits);
            // Must run upwards, because each prediction uses samples already restored. With one
            // coefficient 3, shift 1, a previous sample of 5 and a residual of 1, the result is 1
            // + (15 >> 1) = 8. The shift rounds down, so a sum of -15 would give -8, not -7.
            for (int i = order; i < n; i++)
            {
                long sum = 0;
                for (int j = 0; j < order; j++)
                {
                    sum += coefs[j] * x[i - 1 - j];
                }

                x[i] += sum >> shift;
            }
        }
        else
        {
            throw limits.Bad($"a subframe of a reserved kind ({type})");
        }

        // Shifted back only after prediction, which works on the narrowed values.
        if (wasted > 0)
        {
            for (int i = 0; i < n; i++)
            {
                x[i] <<= wasted;
            }
        }
    }

    static void Warmup(FlacBitReader r, long[] x, int order, int bits, int n, DecodeLimits limits)
    {
        if (order > n)
        {
            throw limits.Bad("a damaged subframe (a predictor longer than its block)");
        }

        for (int i = 0; i < order; i++)
        {
            x[i] = r.ReadSigned(bits);
        }
    }

    /// <summary>Adds the fixed predictor of <paramref name="order"/> onto the residuals in place.</summary>
    static void Fixed(long[] x, int order, int n)
    {
        for (int i = order; i < n; i++)
        {
            x[i] += order switch
            {
                0 => 0,
                1 => x[i - 1],
                2 => (2 * x[i - 1]) - x[i - 2],
                3 => (3 * x[i - 1]) - (3 * x[i - 2]) + x[i - 3],
                _ => (4 * x[i - 1]) - (6 * x[i - 2]) + (4 * x[i - 3]) - x[i - 4],
            };
        }
    }

    /// <summary>Reads the residuals of samples <paramref name="order"/>..n-1 into <paramref name="x"/>.</summary>
    static void Residual(FlacBitReader r, long[] x, int order, int n, DecodeLimits limits)
    {
        int method = (int)r.ReadBits(2);
        if (method > 1)
        {
            throw limits.Bad("a damaged subframe (a reserved residual coding)");
        }

        int paramBits = method == 0 ? 4 : 5, escape = method == 0 ? 15 : 31;
        int partitionOrder = (int)r.ReadBits(4);
        int partitions = 1 << partitionOrder;
        // Partitions must split the block evenly, and the first must have room for the warm-up
        // samples, or its count below would be negative.
        if ((n & (partitions - 1)) != 0 || (n >> partitionOrder) < order)
        {
            throw limits.Bad("a damaged subframe (its residual partitions do not fit the block)");
        }

        int i = order;
        for (int p = 0; p < partitions; p++)
        {
            // Warm-up samples count towards the first partition: 4096 samples in 8 partitions at
            // order 2 give 510 residuals, then 512 in each of the others.
            int count = (n >> partitionOrder) - (p == 0 ? order : 0);
            int k = (int)r.ReadBits(paramBits);
            if (k == escape)
            {
                // The escape parameter marks plain signed residuals of a fixed width; a width of 0
                // reads no bits and makes them all zero.
                int raw = (int)r.ReadBits(5);
                for (int j = 0; j < count; j++)
                {
                    x[i++] = r.ReadSigned(raw);
                }
            }
            else
            {
                for (int j = 0; j < count; j++)
                {
                    x[i++] = r.ReadRice(k);
                }
            }
        }
    }
}
