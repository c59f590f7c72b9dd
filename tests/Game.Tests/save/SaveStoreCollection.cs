namespace Tessamoor.Game.Tests.Save;

/// <summary>The save store is class-wide and every host resets class-wide state, so these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveStoreCollection
{
    public const string Name = "save store";
}
