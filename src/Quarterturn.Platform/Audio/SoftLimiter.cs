namespace Quarterturn.Platform.Audio;

/// <summary>
/// The last stage of the mix: linear up to <see cref="Knee"/>, then a smooth tanh shoulder that
/// never reaches <see cref="Ceiling"/> (about −0.5 dBFS). A smooth curve without state cannot
/// click; the mix leaves enough headroom that it only bends the rare pile-up of every effect.
/// </summary>
public static class SoftLimiter
{
    public const float Knee = 0.6f;
    public const float Ceiling = 0.944f;

    public static float Apply(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee)
            return x;
        var y = Knee + (Ceiling - Knee) * MathF.Tanh((a - Knee) / (Ceiling - Knee));
        return x < 0 ? -y : y;
    }
}
