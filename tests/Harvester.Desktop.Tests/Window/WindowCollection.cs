namespace Harvester.Desktop.Tests.Window;

/// <summary>Window tests run one at a time: the native window library is one per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
