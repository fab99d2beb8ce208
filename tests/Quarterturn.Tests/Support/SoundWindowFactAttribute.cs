namespace Quarterturn.Tests.Support;

/// <summary>
/// A window test that also needs a PulseAudio server and its recorder. Without either it is
/// skipped with a reason, except under CI=true, where it runs (and fails) instead.
/// </summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute()
    {
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display (run scripts/test, which starts Xvfb when it can)";
        else if (!PulseNullSink.Available)
            Skip = "no pulseaudio and parec (Debian: pulseaudio pulseaudio-utils, which .ci/run installs)";
    }
}
