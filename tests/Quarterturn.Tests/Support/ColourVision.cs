/*
 * Measures how far apart two colours look, and how well they contrast, for someone with normal or
 * colour-deficient sight. A colour is decoded to linear light, passed through the matrix of the
 * chosen vision, turned into Lab, and two such Lab values are compared by DeltaE2000. Luminance
 * and Contrast share only the decoding step and take no vision. Everything is a pure function over
 * constant tables, so calls can come in any order.
 */
using Quarterturn.Platform;

namespace Quarterturn.Tests.Support;

/// <summary>The four ways a colour is seen in the palette checks.</summary>
public enum Vision
{
    /// <summary>
    /// The numeric value of each member indexes Matrices, so the order here and the order there
    /// must change together.
    /// </summary>
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// Colour science for the palette checks: sRGB to CIELAB (D65), the CIEDE2000 difference,
/// dichromat simulation with Machado, Oliveira and Fernandes' 2009 matrices at severity 1 (applied
/// in linear RGB), and the WCAG contrast ratio.
/// </summary>
public static class ColourVision
{
    public static readonly Vision[] All = { Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia };

    // Rows map linear (r, g, b) to the simulated linear (r, g, b).
    private static readonly double[][,] Matrices =
    {
        new double[,]
        {
            { 1, 0, 0 },
            { 0, 1, 0 },
            { 0, 0, 1 },
        },
        new double[,]
        {
            { 0.152286, 1.052583, -0.204868 },
            { 0.114503, 0.786281, 0.099216 },
            { -0.003882, -0.048116, 1.051998 },
        },
        new double[,]
        {
            { 0.367322, 0.860646, -0.227968 },
            { 0.280085, 0.672501, 0.047413 },
            { -0.011820, 0.042940, 0.968881 },
        },
        new double[,]
        {
            { 1.255528, -0.076749, -0.178779 },
            { -0.078411, 0.930809, 0.147602 },
            { 0.004733, 0.691367, 0.303900 },
        },
    };

    /// <summary>
    /// Expects a channel in 0..1. The straight piece near black avoids the power curve there; 0.5
    /// decodes to about 0.214.
    /// </summary>
    public static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>Linear RGB of the colour as someone with the given vision sees it (clamped to the display's
    /// range).</summary>
    public static (double R, double G, double B) Seen(Color c, Vision vision)
    {
        double r = ToLinear(c.R),
            g = ToLinear(c.G),
            b = ToLinear(c.B);
        var m = Matrices[(int)vision];
        // The matrices can leave the displayable range: pure green under Protanopia gives red
        // 1.052583, cut to 1, and pure blue gives red -0.204868, raised to 0.
        static double Clamp(double v) => Math.Clamp(v, 0, 1);
        return (
            Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
            Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
            Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b)
        );
    }

    /// <summary>CIELAB (D65 white) of a linear RGB triple.</summary>
    public static (double L, double A, double B) Lab((double R, double G, double B) lin)
    {
        // Each divisor equals the sum of its row, so white (1, 1, 1) gives x = y = z = 1 and hence
        // L = 100, A = B = 0.
        var x = (0.4124564 * lin.R + 0.3575761 * lin.G + 0.1804375 * lin.B) / 0.95047;
        var y = 0.2126729 * lin.R + 0.7151522 * lin.G + 0.0721750 * lin.B;
        var z = (0.0193339 * lin.R + 0.1191920 * lin.G + 0.9503041 * lin.B) / 1.08883;
        // Both branches give 6/29 at the threshold, so the curve has no jump; black gives 16/116,
        // which makes L exactly 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x),
            fy = F(y),
            fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static (double L, double A, double B) Lab(Color c, Vision vision) => Lab(Seen(c, vision));

    /// <summary>CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        const double Deg = Math.PI / 180;
        var c1 = Math.Sqrt(p.A * p.A + p.B * p.B);
        var c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        var cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Stretches the a axis for greyish pairs: the factor is 0.5 at zero chroma, about 0.146 at
        // mean chroma 25, and nears 0 for vivid colours.
        var g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A,
            a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B),
            c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        static double Hue(double b, double a)
        {
            // A grey has no hue, so it gets 0 and the branches on c1p * c2p below handle it.
            if (a == 0 && b == 0)
                return 0;
            var h = Math.Atan2(b, a) / (Math.PI / 180);
            return h < 0 ? h + 360 : h;
        }
        double h1 = Hue(p.B, a1),
            h2 = Hue(q.B, a2);

        var dL = q.L - p.L;
        var dC = c2p - c1p;
        // Signed hue step the short way round the circle: from 350 to 10 the raw difference is
        // -340, which becomes 20.
        double dh;
        if (c1p * c2p == 0)
            dh = 0;
        else if (Math.Abs(h2 - h1) <= 180)
            dh = h2 - h1;
        else
            dh = h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 + 360;
        // Turns the angle into a distance comparable with dL and dC, so the same hue step counts
        // for less between dull colours.
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(dh / 2 * Deg);

        var lMean = (p.L + q.L) / 2;
        var cMeanP = (c1p + c2p) / 2;
        double hMean;
        // With a grey in the pair its hue is 0, so the sum is simply the other colour's hue.
        // Otherwise the mean must lie on the short arc: 350 and 10 give 0, not 180.
        if (c1p * c2p == 0)
            hMean = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180)
            hMean = (h1 + h2) / 2;
        else
            hMean = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;

        var t =
            1
            - 0.17 * Math.Cos((hMean - 30) * Deg)
            + 0.24 * Math.Cos(2 * hMean * Deg)
            + 0.32 * Math.Cos((3 * hMean + 6) * Deg)
            - 0.20 * Math.Cos((4 * hMean - 63) * Deg);
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cMeanP7 = Math.Pow(cMeanP, 7);
        var rc = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + Math.Pow(25, 7)));
        // Lightness differences count fully around L = 50 and less towards black or white; at a
        // mean of 100 the divisor is about 1.75.
        var sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        var sc = 1 + 0.045 * cMeanP;
        var sh = 1 + 0.015 * cMeanP * t;
        // Matters mainly for saturated blues, as dTheta peaks at a mean hue of 275. It multiplies
        // dC by dH below, so their signs must be kept; swapping the colours flips both and leaves
        // the result unchanged.
        var rt = -Math.Sin(2 * dTheta * Deg) * rc;
        return Math.Sqrt(
            Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh)
        );
    }

    public static double DeltaE2000(Color a, Color b, Vision vision) => DeltaE2000(Lab(a, vision), Lab(b, vision));

    /// <summary>WCAG relative luminance (normal vision).</summary>
    public static double Luminance(Color c) => 0.2126 * ToLinear(c.R) + 0.7152 * ToLinear(c.G) + 0.0722 * ToLinear(c.B);

    /// <summary>WCAG contrast ratio, 1..21.</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a),
            lb = Luminance(b);
        // Taking the larger luminance first makes the argument order irrelevant. The 0.05 keeps
        // black from dividing by zero: white on black is 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
