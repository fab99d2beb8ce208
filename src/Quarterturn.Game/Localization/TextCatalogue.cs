using System.Collections;
using System.Globalization;
using System.Resources;

namespace Quarterturn.Game.Localization;

/// <summary>
/// Every text the player reads, by stable id, in one language. The entries live in
/// <c>Strings.resx</c> (English, the source) and one <c>Strings.CODE.resx</c> per language, built
/// into resource sets the generated <see cref="Strings"/> class reaches. A text with a number
/// shown in it has one entry per plural form ("Id_one", "Id_few", "Id_many", "Id_other"); numbers
/// and names go in through placeholders ({0}), always as plain digits. An id a language lacks
/// reads as English.
/// </summary>
public sealed class TextCatalogue
{
    private readonly CultureInfo _culture;
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string>? _own;

    public TextCatalogue(Language language)
    {
        Language = language;
        // Invariant globalization gives every culture the invariant data: only its name matters here,
        // to find the resource set, and numbers stay plain digits whatever the language.
        _culture =
            language == Language.English || language.IsPseudo
                ? CultureInfo.InvariantCulture
                : CultureInfo.GetCultureInfo(language.Code);
    }

    public Language Language { get; }

    /// <summary>The text of <paramref name="id"/>.</summary>
    public string Get(string id)
    {
        if (_cache.TryGetValue(id, out var text))
            return text;
        text =
            Strings.ResourceManager.GetString(id, _culture)
            ?? throw new KeyNotFoundException($"no text '{id}' in the catalogue");
        if (Language.IsPseudo)
            text = PseudoText.Of(text);
        _cache[id] = text;
        return text;
    }

    /// <summary>The text of <paramref name="id"/> with its placeholders filled in.</summary>
    public string Format(string id, params string[] args) =>
        args.Length == 0 ? Get(id) : string.Format(CultureInfo.InvariantCulture, Get(id), args);

    /// <summary>
    /// The plural form that <paramref name="count"/> takes in this language of the text whose "other"
    /// form is <paramref name="otherId"/> ("Victory_other"), with {0} the count in digits and {1}…
    /// the further arguments.
    /// </summary>
    public string Count(string otherId, int count, params string[] more)
    {
        var id = PluralStem(otherId);
        var key = PluralKey(id, Language.Plural(count));
        if (!Has(key))
            key = PluralKey(id, PluralForm.Other);
        var args = new string[more.Length + 1];
        args[0] = global::Game.NumberText.Of(count);
        more.CopyTo(args, 1);
        return string.Format(CultureInfo.InvariantCulture, Get(key), args);
    }

    public static string PluralKey(string id, PluralForm form) => id + "_" + form.ToString().ToLowerInvariant();

    /// <summary>"Victory" for "Victory_other" (and for "Victory_one" …); an id of no plural form as it is.</summary>
    public static string PluralStem(string key)
    {
        foreach (var form in Enum.GetValues<PluralForm>())
        {
            var suffix = "_" + form.ToString().ToLowerInvariant();
            if (key.EndsWith(suffix, StringComparison.Ordinal))
                return key[..^suffix.Length];
        }
        return key;
    }

    private bool Has(string key) => _cache.ContainsKey(key) || (_own ??= Entries(Language)).ContainsKey(key);

    private string? _characters;

    /// <summary>Every character the language's texts use (for the font's atlases).</summary>
    public string Characters()
    {
        if (_characters != null)
            return _characters;
        var set = new SortedSet<char>();
        _own ??= Entries(Language);
        foreach (var key in Entries(Language.English).Keys.Union(_own.Keys))
        foreach (var c in Get(key))
            set.Add(c);
        return _characters = new string(set.ToArray());
    }

    /// <summary>
    /// The entries a language's own resource set holds, by id (for English, the source; for the
    /// pseudo-language, the English made pseudo), without falling back to English.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Entries(Language language)
    {
        var culture =
            language == Language.English || language.IsPseudo
                ? CultureInfo.InvariantCulture
                : CultureInfo.GetCultureInfo(language.Code);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var set = Strings.ResourceManager.GetResourceSet(culture, createIfNotExists: true, tryParents: false);
        if (set == null)
            return result;
        foreach (DictionaryEntry e in set)
            if (e.Key is string key && e.Value is string value)
                result[key] = language.IsPseudo ? PseudoText.Of(value) : value;
        return result;
    }
}
