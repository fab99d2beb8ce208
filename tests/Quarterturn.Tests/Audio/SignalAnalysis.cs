namespace Quarterturn.Tests.Audio;

/// <summary>
/// Measurements on rendered (or recorded) sound: levels, clicks, repetition and pitch. Each is
/// written to be independent of how the sound was made.
/// </summary>
public static class SignalAnalysis
{
    public static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-12));

    public static double RmsDb(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x)
            sum += v * (double)v;
        return Db(Math.Sqrt(sum / Math.Max(1, x.Length)));
    }

    public static double PeakDb(ReadOnlySpan<float> x)
    {
        double peak = 0;
        foreach (var v in x)
            peak = Math.Max(peak, Math.Abs(v));
        return Db(peak);
    }

    /// <summary>Energy of the second difference in consecutive windows: a click is a jump in value or slope, which this
    /// measure shows as a spike.</summary>
    public static double[] SecondDifferenceEnergy(ReadOnlySpan<float> x, int sampleRate, double windowSeconds = 0.005)
    {
        var w = Math.Max(1, (int)(windowSeconds * sampleRate));
        var windows = new double[Math.Max(0, (x.Length - 2) / w)];
        for (var k = 0; k < windows.Length; k++)
        {
            double e = 0;
            for (var i = k * w; i < (k + 1) * w; i++)
            {
                double d = x[i + 2] - 2.0 * x[i + 1] + x[i];
                e += d * d;
            }
            windows[k] = e;
        }
        return windows;
    }

    /// <summary>How far (dB) the loudest window's second-difference energy rises over the median window; also where
    /// (seconds).</summary>
    public static (double ExcessDb, double AtSeconds) ClickExcess(
        ReadOnlySpan<float> x,
        int sampleRate,
        double windowSeconds = 0.005
    )
    {
        var energy = SecondDifferenceEnergy(x, sampleRate, windowSeconds);
        if (energy.Length == 0)
            return (0, 0);
        var sorted = (double[])energy.Clone();
        Array.Sort(sorted);
        var median = Math.Max(sorted[sorted.Length / 2], 1e-30);
        var worst = 0;
        for (var k = 1; k < energy.Length; k++)
            if (energy[k] > energy[worst])
                worst = k;
        return (10 * Math.Log10(energy[worst] / median), worst * windowSeconds);
    }

    /// <summary>
    /// A phase-blind picture of the music over time: every <paramref name="frameSeconds"/>, the
    /// log energy of each semitone from C3 to B5 (Goertzel), floored 40 dB under the frame's loudest, centred and
    /// normalised per frame. Two stretches that
    /// sound the same give the same rows whatever the oscillators' phases.
    /// </summary>
    public static double[][] PitchProfile(ReadOnlySpan<float> x, int sampleRate, double frameSeconds = 0.1)
    {
        const int low = 48,
            count = 36;
        var frame = (int)(frameSeconds * sampleRate);
        var frames = x.Length / frame;
        var coeff = new double[count];
        for (var p = 0; p < count; p++)
            coeff[p] = 2 * Math.Cos(Math.Tau * 440 * Math.Pow(2, (low + p - 69) / 12.0) / sampleRate);
        var rows = new double[frames][];
        for (var f = 0; f < frames; f++)
        {
            var chunk = x.Slice(f * frame, frame);
            var row = new double[count];
            for (var p = 0; p < count; p++)
            {
                double s1 = 0,
                    s2 = 0,
                    c = coeff[p];
                foreach (var v in chunk)
                {
                    var s0 = v + c * s1 - s2;
                    s2 = s1;
                    s1 = s0;
                }
                row[p] = s1 * s1 + s2 * s2 - c * s1 * s2;
            }
            // Log energies with a floor 40 dB under the frame's strongest semitone: quiet bins are noise.
            var floor = Math.Max(row.Max() * 1e-4, 1e-12);
            for (var p = 0; p < count; p++)
                row[p] = Math.Log(Math.Max(row[p], floor));
            var mean = row.Average();
            var norm = 0.0;
            for (var p = 0; p < count; p++)
            {
                row[p] -= mean;
                norm += row[p] * row[p];
            }
            norm = Math.Sqrt(Math.Max(norm, 1e-12));
            for (var p = 0; p < count; p++)
                row[p] /= norm;
            rows[f] = row;
        }
        return rows;
    }

    /// <summary>
    /// The autocorrelation of a pitch profile: for each lag (in frames, 1 … rows − minOverlap),
    /// the mean cosine similarity of each row with the row that many frames later. A piece that
    /// repeats after L frames scores close to 1 at lag L.
    /// </summary>
    public static double[] ProfileAutocorrelation(double[][] rows, int minOverlap)
    {
        var lags = new double[Math.Max(0, rows.Length - minOverlap + 1)];
        for (var lag = 1; lag < lags.Length; lag++)
        {
            double sum = 0;
            var n = rows.Length - lag;
            for (var i = 0; i < n; i++)
            {
                var a = rows[i];
                var b = rows[i + lag];
                double dot = 0;
                for (var p = 0; p < a.Length; p++)
                    dot += a[p] * b[p];
                sum += dot;
            }
            lags[lag] = sum / n;
        }
        return lags;
    }

    /// <summary>The fundamental of a steady stretch, by the first strong peak of its autocorrelation (60 Hz – 4
    /// kHz).</summary>
    public static double Fundamental(ReadOnlySpan<float> x, int sampleRate)
    {
        var minLag = sampleRate / 4000;
        var maxLag = Math.Min(x.Length / 2, sampleRate / 60);
        var r = new double[maxLag + 1];
        for (var lag = 0; lag <= maxLag; lag++)
        {
            double s = 0;
            for (var i = 0; i + lag < x.Length; i++)
                s += x[i] * (double)x[i + lag];
            r[lag] = s;
        }
        // The first lag past the zero-lag lobe that comes within 10 % of the best peak.
        var best = 0.0;
        for (var lag = minLag; lag <= maxLag; lag++)
            best = Math.Max(best, r[lag]);
        var start = minLag;
        while (start < maxLag && r[start] > 0)
            start++;
        for (var lag = start + 1; lag < maxLag; lag++)
            if (r[lag] >= 0.9 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                // Parabolic interpolation for a fraction of a sample.
                var d = (r[lag - 1] - r[lag + 1]) / (2 * (r[lag - 1] - 2 * r[lag] + r[lag + 1]));
                return sampleRate / (lag + d);
            }
        return 0;
    }
}
