namespace Quarterturn.Tests.Audio;

/// <summary>
/// Loudness of mono sound as ITU-R BS.1770 measures it: K-weighting (a high shelf of about +4 dB over
/// 1.5 kHz, then a high pass at about 38 Hz, both derived for the given sample rate), mean square
/// over 400 ms blocks every 100 ms, −0.691 + 10·log10. <see cref="Integrated"/> gates the blocks at
/// −70 LUFS and then 10 LU under their mean; <see cref="MomentaryMax"/> is the loudest block, the
/// usual measure for a sound shorter than the music it sits over (a sound shorter than a block is
/// measured as the block it falls into, silence round it).
/// </summary>
public static class Loudness
{
    private const double BlockSeconds = 0.4;
    private const double StepSeconds = 0.1;

    /// <summary>The two K-weighting stages as (b0, b1, b2, a1, a2), a0 normalised to 1.</summary>
    public static (double[] Shelf, double[] HighPass) KWeighting(int sampleRate)
    {
        // Gain, corners and Q that reproduce the recommendation's 48 kHz coefficients at any rate (bilinear
        // transform with the tangent prewarp).
        const double gainDb = 3.999843853973347,
            shelfHz = 1681.974450955533,
            shelfQ = 0.7071752369554196,
            passHz = 38.13547087602444,
            passQ = 0.5003270373238773;
        var vh = Math.Pow(10, gainDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var k = Math.Tan(Math.PI * shelfHz / sampleRate);
        var a0 = 1 + k / shelfQ + k * k;
        var shelf = new[]
        {
            (vh + vb * k / shelfQ + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / shelfQ + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / shelfQ + k * k) / a0,
        };
        k = Math.Tan(Math.PI * passHz / sampleRate);
        a0 = 1 + k / passQ + k * k;
        var pass = new[] { 1.0, -2.0, 1.0, 2 * (k * k - 1) / a0, (1 - k / passQ + k * k) / a0 };
        return (shelf, pass);
    }

    public static double[] KWeighted(ReadOnlySpan<float> x, int sampleRate)
    {
        var (shelf, pass) = KWeighting(sampleRate);
        var y = new double[x.Length];
        for (var i = 0; i < x.Length; i++)
            y[i] = x[i];
        Biquad(y, shelf);
        Biquad(y, pass);
        return y;
    }

    /// <summary>Loudness (LUFS) of every 400 ms block, 100 ms apart; a sound shorter than a block is one
    /// block.</summary>
    public static double[] Blocks(ReadOnlySpan<float> x, int sampleRate)
    {
        var y = KWeighted(x, sampleRate);
        var block = (int)(BlockSeconds * sampleRate);
        var step = (int)(StepSeconds * sampleRate);
        var count = y.Length <= block ? 1 : 1 + (y.Length - block) / step;
        var result = new double[count];
        for (var k = 0; k < count; k++)
        {
            double sum = 0;
            var end = Math.Min(y.Length, k * step + block);
            for (var i = k * step; i < end; i++)
                sum += y[i] * y[i];
            result[k] = Lufs(sum / block);
        }
        return result;
    }

    public static double MomentaryMax(ReadOnlySpan<float> x, int sampleRate) => Blocks(x, sampleRate).Max();

    /// <summary>Gated integrated loudness (LUFS).</summary>
    public static double Integrated(ReadOnlySpan<float> x, int sampleRate)
    {
        var blocks = Blocks(x, sampleRate).Where(l => l > -70).ToArray();
        if (blocks.Length == 0)
            return double.NegativeInfinity;
        var relative = MeanLoudness(blocks) - 10;
        return MeanLoudness(blocks.Where(l => l > relative).ToArray());
    }

    private static double MeanLoudness(double[] blocks) => Lufs(blocks.Average(l => Math.Pow(10, (l + 0.691) / 10)));

    private static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(Math.Max(meanSquare, 1e-20));

    private static void Biquad(double[] y, double[] c)
    {
        double x1 = 0,
            x2 = 0,
            y1 = 0,
            y2 = 0;
        for (var i = 0; i < y.Length; i++)
        {
            var x0 = y[i];
            var y0 = c[0] * x0 + c[1] * x1 + c[2] * x2 - c[3] * y1 - c[4] * y2;
            x2 = x1;
            x1 = x0;
            y2 = y1;
            y1 = y0;
            y[i] = y0;
        }
    }
}
