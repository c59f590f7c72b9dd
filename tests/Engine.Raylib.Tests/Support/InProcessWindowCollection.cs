namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>
/// Tests that open raylib's window inside the test process. The window library holds one window per process, and a
/// test may point the process at a display of its own for a while, so these run one at a time and beside no other
/// test of this assembly (whose child processes would inherit that display).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection
{
    public const string Name = "in-process window";
}
