using Quarterturn.Platform;

/// <summary>One palette entry: the colours of a number on a sticker, its label and the background.</summary>
public class ColorComponent
{
    public int ColorNumber;
    public Color ColorSticker = Color.White;
    public Color ColorBackground = Color.White;
    public Color ColorLabel = Color.White;
}

/// <summary>Holds the palette; every colour lookup of the game goes through <see cref="Configs"/>.</summary>
public class Config : Component
{
    /// <summary>The palette holder of the scene being built or ticked on this thread.</summary>
    public static Config? Configs => Scene.Current?.Bound<Config>();

    /// <summary>The palette holder of <paramref name="scene"/>.</summary>
    public static Config? Of(Scene scene) => scene.Bound<Config>();

    public ColorComponent[] ColorComponents = Array.Empty<ColorComponent>();

    /// <summary>The setting (0 or 1) that asks for reduced motion.</summary>
    public const string ReduceMotionKey = "ReduceMotion";

    /// <summary>
    /// For players who get motion-sick: a turn is a cut, a sticker changes without its effect, the
    /// view swings round at once and the merge feedback (rising points, pulse, counting score) is left
    /// out. The rules are the same either way.
    /// </summary>
    public bool ReduceMotion;

    protected override void Awake() => Scene.Bind(this);

    /// <summary>
    /// The first entry whose number is exactly <paramref name="colorNumber"/>; else the first entry;
    /// with an empty palette a new all-white entry.
    /// </summary>
    public ColorComponent GetColorComponent(int colorNumber)
    {
        if (ColorComponents.Length == 0)
            return new ColorComponent();
        foreach (var entry in ColorComponents)
            if (entry.ColorNumber == colorNumber)
                return entry;
        return ColorComponents[0];
    }
}
