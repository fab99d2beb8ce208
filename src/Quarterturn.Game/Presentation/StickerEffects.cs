using System.Collections;
using System.Numerics;
using Quarterturn.Platform;

namespace Game;

// The sticker's three animations. Each works on the sticker node's scale and rotation and on the
// shine's colour only; every value operation stops the running one first.
public partial class Sticker
{
    private const float EffectHalf = 0.3f;
    private static readonly Quaternion StepQuaternion = MathX.Euler(0, 90, 0);

    /// <summary>Ends any running effect and puts the sticker back to rest.</summary>
    private void StopEffect()
    {
        StopAllTasks();
        ApplyPaletteColor();
        TransformSticker.LocalScale = Vector3.One;
        TransformSticker.LocalRotation = Quaternion.Identity;
        MeshShine.Material.Color = Color.Clear;
    }

    /// <summary>Shows a number at rest at once, without an effect (a restored game or an undo).</summary>
    public void ShowValue(int value)
    {
        StopEffect();
        Value = value;
    }

    // One effect runs at a time (each value operation stops the last one first), so every
    // sticker keeps one effect object and re-arms it instead of making an iterator per effect.
    private Effect? _effect;

    private void StartEffect(EffectKind kind, int value = 0)
    {
        if (Config.Of(Scene)?.ReduceMotion == true)
        {
            // No effect: the sticker shows where it ends at once.
            Value = kind == EffectKind.Spawn ? value : _value;
            return;
        }
        _effect ??= new Effect(this);
        _effect.Arm(kind, value);
        RunTask(_effect);
    }

    private enum EffectKind
    {
        Spawn,
        Update,
        Clear,
    }

    /// <summary>
    /// The three animations as one reusable frame-task routine. Spawn: the value shows at once and
    /// the sticker grows in. Update and Clear: a quarter spin out and back (Clear grows back still
    /// turned); the doubled number or the emptiness shows at the turning point.
    /// </summary>
    private sealed class Effect : IEnumerator
    {
        private readonly Sticker _sticker;
        private EffectKind _kind;
        private int _value;
        private int _phase; // 0 before the first step, 1 first half, 2 second half, 3 done
        private Tween _tween;

        public Effect(Sticker sticker) => _sticker = sticker;

        public object? Current => null;

        public void Arm(EffectKind kind, int value)
        {
            _kind = kind;
            _value = value;
            _phase = 0;
        }

        public bool MoveNext()
        {
            var s = _sticker;
            switch (_phase)
            {
                case 0:
                    if (_kind == EffectKind.Spawn)
                        s.Value = _value;
                    _tween = Tween.Over(s.Clock, EffectHalf);
                    _phase = 1;
                    goto case 1;
                case 1:
                    if (_tween.MoveNext())
                    {
                        var f = _tween.Current;
                        if (_kind == EffectKind.Spawn)
                        {
                            s.TransformSticker.LocalScale = MathX.Lerp(Vector3.Zero, Vector3.One, f);
                        }
                        else
                        {
                            s.TransformSticker.LocalRotation = MathX.Lerp(Quaternion.Identity, StepQuaternion, f);
                            s.TransformSticker.LocalScale = MathX.Lerp(Vector3.One, Vector3.Zero, f);
                            s.MeshShine.Material.Color = MathX.Lerp(Color.Clear, Color.White, f);
                        }
                        return true;
                    }
                    if (_kind == EffectKind.Spawn)
                    {
                        s.TransformSticker.LocalRotation = Quaternion.Identity;
                        _phase = 3;
                        return false;
                    }
                    s.Value = _kind == EffectKind.Clear ? 0 : s.Value;
                    _tween = Tween.Over(s.Clock, EffectHalf);
                    _phase = 2;
                    goto case 2;
                case 2:
                    if (_tween.MoveNext())
                    {
                        var f = _tween.Current;
                        if (_kind != EffectKind.Clear)
                            s.TransformSticker.LocalRotation = MathX.Lerp(StepQuaternion, Quaternion.Identity, f);
                        // The doubled sticker grows back past its size and settles: one pulse.
                        var grow = _kind == EffectKind.Update ? Pulse(f) : Math.Clamp(f, 0, 1);
                        s.TransformSticker.LocalScale = Vector3.One * grow;
                        s.MeshShine.Material.Color = MathX.Lerp(Color.White, Color.Clear, f);
                        return true;
                    }
                    s.MeshShine.Material.Color = Color.Clear;
                    s.TransformSticker.LocalRotation = Quaternion.Identity;
                    _phase = 3;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        // 0 to 1 with an overshoot of a fifth about half way (an ease-out-back curve).
        private static float Pulse(float f)
        {
            const float back = 2.6f;
            var t = Math.Clamp(f, 0, 1) - 1;
            return 1 + (back + 1) * t * t * t + back * t * t;
        }
    }
}
