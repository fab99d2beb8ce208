namespace Quarterturn.Game.Localization;

/// <summary>
/// A language the game speaks: its code (the name of its resource set), its own name for the help's
/// choice, the value the settings keep for it and its plural rule. <see cref="Pseudo"/> is for
/// testing only: generated from the English texts, never offered in the help.
/// </summary>
public sealed class Language
{
    private Language(string code, string name, int setting, Func<int, PluralForm> plural)
    {
        Code = code;
        Name = name;
        Setting = setting;
        Plural = plural;
    }

    /// <summary>The culture name of the language's resources ("de"); English is the neutral source.</summary>
    public string Code { get; }

    /// <summary>The language's name in itself, as the help shows it.</summary>
    public string Name { get; }

    /// <summary>The value <see cref="GameTexts.SettingKey"/> keeps for this language (0 is "System").</summary>
    public int Setting { get; }

    /// <summary>Which plural form a count takes.</summary>
    public Func<int, PluralForm> Plural { get; }

    public bool IsPseudo => ReferenceEquals(this, Pseudo);

    // The plural rules of these languages for whole numbers (Unicode CLDR).
    private static PluralForm OneIfOne(int n) => n == 1 ? PluralForm.One : PluralForm.Other;

    private static PluralForm OneIfZeroOrOne(int n) => n is 0 or 1 ? PluralForm.One : PluralForm.Other;

    private static PluralForm EastSlavic(int n)
    {
        var ones = Math.Abs(n) % 10;
        var tens = Math.Abs(n) % 100;
        if (ones == 1 && tens != 11)
            return PluralForm.One;
        if (ones is >= 2 and <= 4 && tens is < 12 or > 14)
            return PluralForm.Few;
        return PluralForm.Many;
    }

    public static readonly Language English = new("en", "English", 1, OneIfOne);
    public static readonly Language German = new("de", "Deutsch", 2, OneIfOne);
    public static readonly Language French = new("fr", "Français", 3, OneIfZeroOrOne);
    public static readonly Language Spanish = new("es", "Español", 4, OneIfOne);
    public static readonly Language Russian = new("ru", "Русский", 5, EastSlavic);

    /// <summary>Accented, about 40 % longer and in brackets: shows texts built outside the catalogue and texts
    /// that do not fit.</summary>
    public static readonly Language Pseudo = new("qps-ploc", "[Pšéüđö]", 99, OneIfOne);

    /// <summary>The languages the help offers, in its order.</summary>
    public static readonly IReadOnlyList<Language> Shipped = new[] { English, German, French, Spanish, Russian };

    /// <summary>Every language with texts, the pseudo-language last.</summary>
    public static readonly IReadOnlyList<Language> All = [.. Shipped, Pseudo];

    /// <summary>The language a settings value names; null for "System" (0) and unknown values.</summary>
    public static Language? FromSetting(int value) => All.FirstOrDefault(l => l.Setting == value);

    /// <summary>
    /// The language of a POSIX locale name ("de_DE.UTF-8", "ru", "fr_CA@euro"); English for "C",
    /// "POSIX", an empty name and any language the game does not speak.
    /// </summary>
    public static Language FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return English;
        var name = locale.Trim();
        if (name.StartsWith("qps", StringComparison.OrdinalIgnoreCase))
            return Pseudo;
        var end = name.IndexOfAny(['_', '-', '.', '@']);
        var code = (end < 0 ? name : name[..end]).ToLowerInvariant();
        return Shipped.FirstOrDefault(l => l.Code == code) ?? English;
    }

    /// <summary>
    /// The locale the environment names for messages: the first of LC_ALL, LC_MESSAGES and LANG that
    /// is set and not empty (POSIX's order), or null.
    /// </summary>
    public static string? EnvironmentLocale(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (variable(name) is { Length: > 0 } value)
                return value;
        return null;
    }

    public override string ToString() => Code;
}
