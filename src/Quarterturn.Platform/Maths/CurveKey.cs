namespace Quarterturn.Platform;

/// <summary>One key of an <see cref="AnimationCurve"/>: time, value and the slopes either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);
