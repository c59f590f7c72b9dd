using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Tests.Assets;

public sealed class AssetGroupTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static void Register(params string[] keys)
    {
        foreach (var key in keys)
        {
            new ScriptableAssetData { Key = key }.Initialize();
        }
    }

    public static TheoryData<string[], string[], string[]> Groups => new()
    {
        // own keys, child group's keys, expected entries
        { ["a", "missing", "b"], [], ["a", "b"] },
        { ["b", "a"], ["c", "a", "d"], ["b", "a", "c"] },
        { [], ["c", "missing"], ["c"] },
        { ["a", "a"], ["a"], ["a"] },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void AGroupListsItsRegisteredEntriesThenItsChildGroupsEachOnceAtItsFirstPlace(string[] own, string[] child, string[] expected)
    {
        Register("a", "b", "c");
        var group = new AddressableAssetGroup
        {
            childAssetsKey = [.. own],
            childGroups = [new AddressableAssetGroup { childAssetsKey = [.. child] }],
        };

        Assert.Equal(expected, group.GetChildAssets().Select(e => e.Key));
    }

    [Fact]
    public void AGroupAskedBeforeAllEntriesWereRegisteredKeepsItsFirstAnswer()
    {
        Register("a");
        var group = new AddressableAssetGroup { childAssetsKey = ["a", "b"] };
        var first = group.GetChildAssets();

        Register("b");

        Assert.Same(first, group.GetChildAssets());
        Assert.Equal(["a"], group.GetChildAssets().Select(e => e.Key));
        Assert.Equal(["a", "b"], new AddressableAssetGroup { childAssetsKey = ["a", "b"] }.GetChildAssets().Select(e => e.Key));
    }
}
