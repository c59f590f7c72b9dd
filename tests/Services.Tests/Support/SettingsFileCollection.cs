namespace Tessamoor.Services.Tests.Support;

/// <summary>
/// Tests that rewrite the settings file beside the test program. Every test that starts the services reads that
/// file, so these run beside no other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SettingsFileCollection
{
    public const string Name = "settings file";
}
