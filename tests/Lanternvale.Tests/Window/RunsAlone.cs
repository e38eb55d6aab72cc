namespace Lanternvale.Tests.Window;

/// <summary>
/// Tests that drive the real window, the sound output or a child game process. They run on real
/// time, so they run one at a time with nothing else beside them; every other test runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Window";
}
