using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;

/// <summary>Shows the controller's current target in the header ("NEXT 32"), rewritten only when it changes.</summary>
public sealed class TargetCaption : Component
{
    public Text Text = null!;
    private int _shown = -1;

    protected override void Update()
    {
        var controller = CubeController.Of(Scene);
        if (controller == null)
            return;
        var target = controller.CurrentTargetNumber;
        if (target == _shown)
            return;
        _shown = target;
        GameTexts.Of(Scene)!.Say(Text, nameof(Strings.NextTarget), NumberText.Of(target));
    }
}
