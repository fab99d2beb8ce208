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
