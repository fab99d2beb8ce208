namespace Quarterturn.Tests.Window;

/// <summary>Window tests run one after another: two windows on one X screen would share the pointer.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
