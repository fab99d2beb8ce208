namespace Quarterturn.Platform.Audio;

/// <summary>
/// A note's loudness over time: a raised-cosine rise from zero to the peak, a hold that decays
/// towards <see cref="Sustain"/>, and a raised-cosine fall to exactly zero. Every segment joins
/// the next without a jump, so a note can neither start nor stop with a click.
/// </summary>
public readonly record struct Envelope(double Attack, double Hold, double Release, double Decay = 0, double Sustain = 1)
{
    /// <summary>Shortest rise or fall allowed: below a few milliseconds a raised cosine is a click again.</summary>
    public const double MinEdge = 0.004;

    public double Length => Edge(Attack) + Math.Max(0, Hold) + Edge(Release);

    /// <summary>A symmetric bell (rise then fall, no hold): the shape of short effects.</summary>
    public static Envelope Bell(double rise, double fall) => new(rise, 0, fall);

    private static double Edge(double seconds) => Math.Max(MinEdge, seconds);

    /// <summary>The level at <paramref name="t"/> seconds after the start (0 before and after).</summary>
    public double Level(double t)
    {
        var a = Edge(Attack);
        var h = Math.Max(0, Hold);
        var r = Edge(Release);
        if (t <= 0)
            return 0;
        if (t < a)
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / a);
        if (t < a + h)
            return Held(t - a);
        var tr = t - a - h;
        if (tr >= r)
            return 0;
        return Held(h) * (0.5 + 0.5 * Math.Cos(Math.PI * tr / r));
    }

    private double Held(double t) => Decay <= 0 ? 1 : Sustain + (1 - Sustain) * Math.Exp(-Decay * t);
}
