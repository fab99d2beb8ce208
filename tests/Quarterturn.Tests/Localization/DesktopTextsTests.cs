/*
 * Reads the desktop entry and the metainfo from the packaging folder and compares their name,
 * comment and summary with the catalogue, once for each shipped language. English is stored
 * without a language mark in both, so each test first works out which key or element belongs to
 * the language.
 */
using System.Xml.Linq;
using Quarterturn.Game.Localization;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Localization;

/// <summary>
/// The desktop entry's Name and Comment and the metainfo's name and summary say what the catalogue
/// says, in English and in each language the game speaks (a translation changed in one place only
/// shows here).
/// </summary>
public sealed class DesktopTextsTests
{
    private static string Packaging(string file) => Path.Combine(GameExecutable.RepoRoot, "packaging", file);

    public static TheoryData<string> Languages() => new(Language.Shipped.Select(l => l.Code));

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheDesktopEntryAgreesWithTheCatalogue(string code)
    {
        var language = Language.Shipped.Single(l => l.Code == code);
        var texts = new TextCatalogue(language);
        // Splits at the first equals sign, so a value may contain more of them. ToDictionary
        // throws on a repeated key, so a key may occur only once in the whole entry, whatever its
        // group.
        var keys = File.ReadLines(Packaging("org.quarterturn.Quarterturn.desktop"))
            .Where(l => l.Contains('='))
            .ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        // German is looked up as Comment[de] and English as plain Comment. Name is read without a
        // suffix for every language, so the application's name must be the same in all of them.
        var suffix = language == Language.English ? "" : $"[{code}]";
        Assert.Equal(texts.Get(nameof(Strings.AppName)), keys["Name"]);
        Assert.Equal(texts.Get(nameof(Strings.AppComment)), keys["Comment" + suffix]);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheMetainfoAgreesWithTheCatalogue(string code)
    {
        var language = Language.Shipped.Single(l => l.Code == code);
        var texts = new TextCatalogue(language);
        var component = XDocument.Load(Packaging("org.quarterturn.Quarterturn.metainfo.xml")).Root!;
        // The lang attribute is written with the xml prefix, which stands for this namespace;
        // asking for a plain "lang" would find nothing.
        XNamespace xml = "http://www.w3.org/XML/1998/namespace";
        string? Lang(XElement e) => (string?)e.Attribute(xml + "lang");
        // Null selects the element that has no language mark. Single then fails both when a
        // translation is missing and when it occurs twice.
        var wanted = language == Language.English ? null : code;
        Assert.Equal(texts.Get(nameof(Strings.AppName)), component.Elements("name").Single(e => Lang(e) == null).Value);
        Assert.Equal(
            texts.Get(nameof(Strings.AppSummary)),
            component.Elements("summary").Single(e => Lang(e) == wanted).Value
        );
    }
}
