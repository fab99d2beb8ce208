namespace Quarterturn.Platform;

/// <summary>What a curve does before its first and after its last key.</summary>
public enum CurveWrap
{
    Hold,
    Loop,
    PingPong,
}
