namespace Quarterturn.Tests.Support;

/// <summary>
/// A test of the Windows and macOS archives (<c>scripts/publish --all</c>, about a minute and a half
/// of cross-building, so not part of every run of the suite): it runs when QUARTERTURN_ARCHIVES=1
/// asks for it, as CI's .ci/archives does after building them.
/// </summary>
public sealed class ArchiveFactAttribute : FactAttribute
{
    public const string Variable = "QUARTERTURN_ARCHIVES";

    public static bool Asked => Environment.GetEnvironmentVariable(Variable) == "1";

    public ArchiveFactAttribute(string? tool = null, string? why = null)
    {
        if (!Asked)
            Skip = $"set {Variable}=1 to build (scripts/publish --all) and check the Windows and macOS archives";
        else if (tool != null && !Tool.IsInstalled(tool))
            Skip = $"{tool} is not installed" + (why == null ? "" : $" ({why})");
        else if (tool == "wine" && WineMajor() is { } major and < 10)
            // Debian 12's wine 8 stops at "Failed to create CoreCLR" (E_INVALIDARG) loading
            // System.Private.CoreLib; wine 10 is the first said to run this runtime.
            Skip = $"wine {major} cannot start the .NET 10 runtime (wine 10 or later is needed)";
    }

    // "wine-8.0 (Debian 8.0~repack-4)" -> 8; null when the version cannot be read.
    private static int? WineMajor()
    {
        try
        {
            var version = Tool.Run("wine", Tool.DefaultTimeout, "--version");
            var digits = new string(
                version.SkipWhile(c => !char.IsAsciiDigit(c)).TakeWhile(char.IsAsciiDigit).ToArray()
            );
            return int.TryParse(digits, out var major) ? major : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}

/// <summary>The theory form of <see cref="ArchiveFactAttribute"/>.</summary>
public sealed class ArchiveTheoryAttribute : TheoryAttribute
{
    public ArchiveTheoryAttribute()
    {
        if (!ArchiveFactAttribute.Asked)
            Skip = $"set {ArchiveFactAttribute.Variable}=1 to build and check the Windows and macOS archives";
    }
}
