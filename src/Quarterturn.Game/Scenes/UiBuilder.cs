using System.Numerics;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>The small steps every scene's screen is built from: a placed element, a text, an image, a screen
/// canvas.</summary>
public static class UiBuilder
{
    /// <summary>A new object under <paramref name="parent"/> with a rectangle placed in it.</summary>
    public static RectTransform Element(
        Scene scene,
        string name,
        Node parent,
        Vector2 anchor,
        Vector2 size,
        Vector2 offset,
        Vector2? pivot = null
    ) => scene.CreateObject(name, parent).AddComponent<RectTransform>().Place(anchor, size, offset, pivot);

    public static Text AddText(
        RectTransform rt,
        string value,
        float size,
        Color color,
        TextAlign align = TextAlign.Center
    )
    {
        var t = rt.Object.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>A text from the scene's catalogue (<see cref="GameTexts"/>): the entry <paramref name="id"/>,
    /// rewritten when the language changes.</summary>
    public static Text AddLabel(
        RectTransform rt,
        string id,
        float size,
        Color color,
        TextAlign align = TextAlign.Center
    )
    {
        var t = AddText(rt, "", size, color, align);
        var texts =
            GameTexts.Of(rt.Scene) ?? throw new InvalidOperationException("the scene has no catalogue of texts");
        texts.Say(t, id);
        return t;
    }

    /// <summary>An image that lets the pointer through unless <paramref name="raycast"/> is set.</summary>
    public static Image AddImage(
        RectTransform rt,
        Color color,
        ImageShape shape = ImageShape.Rectangle,
        bool raycast = false
    )
    {
        var i = rt.Object.AddComponent<Image>();
        i.Color = color;
        i.Shape = shape;
        i.RaycastTarget = raycast;
        return i;
    }

    /// <summary>The veil that shows a button's state (<see cref="ButtonLook"/>), over the whole button in its
    /// shape.</summary>
    public static ButtonLook AddLook(RectTransform button, Button? control, float roundness = 0.5f)
    {
        var veilRt = button.Scene.CreateObject("Veil", button.Node).AddComponent<RectTransform>().Stretch();
        var veil = AddImage(veilRt, Color.Clear, ImageShape.RoundedRectangle);
        veil.Roundness = roundness;
        var look = button.Object.AddComponent<ButtonLook>();
        look.Button = control;
        look.Veil = veil;
        return look;
    }

    /// <summary>A screen-space canvas whose frame has its origin at the window's bottom-left.</summary>
    public static Canvas ScreenCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.Pivot = Vector2.Zero;
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.ScreenSpace;
        canvas.SortOrder = sortOrder;
        return canvas;
    }
}
