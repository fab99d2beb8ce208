using Quarterturn.Platform;

namespace Quarterturn.Game.Localization;

/// <summary>
/// The scene's texts: the catalogue in the language chosen (the help's choice, kept in the
/// settings under <see cref="SettingKey"/>; "System", the default, follows the environment's
/// locale) and the screen's texts bound to it. A text shown through <see cref="Say(Text, string)"/>
/// remembers its id and arguments, so a change of language rewrites every text at once, and a
/// check can tell a text from the catalogue from one built elsewhere (<see cref="IsFromCatalogue"/>).
/// </summary>
public sealed class GameTexts : Component
{
    /// <summary>Settings key of the language: 0 follows the system, else a <see cref="Language.Setting"/>.</summary>
    public const string SettingKey = "Language";

    private readonly List<TextBinding> _bindings = new();

    private bool _applied;

    /// <summary>The environment's locale name ("de_DE.UTF-8"), or null: what "System" means.</summary>
    public string? SystemLocale { get; private set; }

    public static GameTexts? Of(Scene scene) => scene.Bound<GameTexts>();

    public TextCatalogue Catalogue { get; private set; } = new(Language.English);

    /// <summary>The stored choice: 0 for "System", else a language's <see cref="Language.Setting"/>.</summary>
    public int Choice { get; private set; }

    public Language Language => Catalogue.Language;

    /// <summary>Raised after the language changed and every bound text was rewritten.</summary>
    public event Action? Changed;

    /// <summary>The scene's texts, bound at once (the builders that follow read them) and in the stored
    /// language.</summary>
    public static GameTexts Create(Scene scene, string? systemLocale)
    {
        var texts = scene.CreateObject("Texts").AddComponent<GameTexts>();
        scene.Bind(texts);
        texts.SystemLocale = systemLocale;
        texts.Load();
        return texts;
    }

    // The stored choice; an unknown value counts as "System".
    private void Load()
    {
        var stored = Scene.Settings.GetInt(SettingKey, 0);
        Choice = Language.FromSetting(stored) != null ? stored : 0;
        Apply();
    }

    /// <summary>Stores a choice (0: the system's language) and switches to it.</summary>
    public void Choose(int choice)
    {
        Choice = Language.FromSetting(choice) != null ? choice : 0;
        Scene.Settings.SetInt(SettingKey, Choice);
        Apply();
    }

    /// <summary>The help's choice after the current one: System, then each shipped language in turn.</summary>
    public void ChooseNext()
    {
        var order = new List<int> { 0 };
        order.AddRange(Language.Shipped.Select(l => l.Setting));
        var i = order.IndexOf(Choice);
        Choose(order[(i + 1) % order.Count]);
    }

    /// <summary>The language's own name, or the catalogue's word for "System".</summary>
    public string ChoiceName =>
        Language.FromSetting(Choice) is { } l
            ? l.Name
            : Catalogue.Format(nameof(Strings.LanguageSystem), Language.Name);

    private void Apply()
    {
        var language = Language.FromSetting(Choice) ?? Language.FromLocale(SystemLocale);
        if (_applied && language == Catalogue.Language)
            return;
        _applied = true;
        Scene.Log.Info(
            Choice == 0
                ? $"Language: {language} (the system's, from the locale '{SystemLocale ?? "none"}')"
                : $"Language: {language} (chosen in the help)"
        );
        Catalogue = new TextCatalogue(language);
        _bindings.RemoveAll(b => b.IsDestroyed);
        foreach (var b in _bindings)
            b.Render(Catalogue);
        Changed?.Invoke();
    }

    /// <summary>Shows the text <paramref name="id"/> in <paramref name="text"/>, now and after every change of
    /// language.</summary>
    public void Say(Text text, string id) => Bind(text).Set(id, null, Array.Empty<string>(), Catalogue);

    /// <summary>Shows <paramref name="id"/> with its placeholders filled in.</summary>
    public void Say(Text text, string id, params string[] args) => Bind(text).Set(id, null, args, Catalogue);

    /// <summary>Shows the plural form for <paramref name="count"/> ({0} is the count) of the text whose "other"
    /// form is <paramref name="otherId"/> (<see cref="TextCatalogue.Count"/>).</summary>
    public void SayCount(Text text, string otherId, int count, params string[] more) =>
        Bind(text).Set(otherId, count, more, Catalogue);

    /// <summary>Whether <paramref name="text"/> shows exactly what the catalogue gave it.</summary>
    public bool IsFromCatalogue(Text text) =>
        text.Object.GetComponent<TextBinding>() is TextBinding b
        && !b.IsDestroyed
        && b.Rendered.Length > 0
        && b.Rendered == text.Value;

    private TextBinding Bind(Text text)
    {
        var b = text.Object.GetComponent<TextBinding>();
        if (b != null)
            return b;
        b = text.Object.AddComponent<TextBinding>();
        b.Text = text;
        _bindings.Add(b);
        return b;
    }
}
