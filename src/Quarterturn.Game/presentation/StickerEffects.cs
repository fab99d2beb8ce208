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

    private IEnumerator SpawnValueEffect(int val)
    {
        Value = val;
        foreach (var f in Tween.Over(Clock, EffectHalf))
        {
            TransformSticker.LocalScale = MathX.Lerp(Vector3.Zero, Vector3.One, f);
            yield return null;
        }
        TransformSticker.LocalRotation = Quaternion.Identity;
    }

    /// <summary>A quarter spin out and back; the doubled number shows at the turning point.</summary>
    private IEnumerator UpdateValueEffect() => TurnOverEffect(clearing: false);

    /// <summary>The same, but the sticker empties at the turning point and grows back still turned.</summary>
    private IEnumerator ClearValueEffect() => TurnOverEffect(clearing: true);

    private IEnumerator TurnOverEffect(bool clearing)
    {
        var stepQuaternion = StepQuaternion;
        foreach (var f in Tween.Over(Clock, EffectHalf))
        {
            TransformSticker.LocalRotation = MathX.Lerp(Quaternion.Identity, stepQuaternion, f);
            TransformSticker.LocalScale = MathX.Lerp(Vector3.One, Vector3.Zero, f);
            MeshShine.Material.Color = MathX.Lerp(Color.Clear, Color.White, f);
            yield return null;
        }
        Value = clearing ? 0 : Value;
        foreach (var f in Tween.Over(Clock, EffectHalf))
        {
            if (!clearing) TransformSticker.LocalRotation = MathX.Lerp(stepQuaternion, Quaternion.Identity, f);
            TransformSticker.LocalScale = MathX.Lerp(Vector3.Zero, Vector3.One, f);
            MeshShine.Material.Color = MathX.Lerp(Color.White, Color.Clear, f);
            yield return null;
        }
        MeshShine.Material.Color = Color.Clear;
        TransformSticker.LocalRotation = Quaternion.Identity;
    }
}
