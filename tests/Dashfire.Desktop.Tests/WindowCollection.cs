namespace Dashfire.Desktop.Tests;

/// <summary>
/// Tests that open real windows run one at a time: several GL windows at once on one virtual
/// display under a loaded machine is a source of flakes, not of coverage.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
