/*
 * Checks how an asset group turns keys into registered entries. Register puts entries in place by
 * initializing ScriptableAssetData objects, and the groups under test then look their keys up
 * through GetChildAssets. The cases cover order, duplicates, unregistered keys and the moment at
 * which the answer becomes fixed.
 */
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

    /// <summary>
    /// In the second row the own keys give b, a; the child then adds c, while its a is a duplicate
    /// and d is not among the registered a, b, c, so the result is b, a, c.
    /// </summary>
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
    public void A_group_lists_its_registered_entries_then_its_child_groups_each_once_at_its_first_place(string[] own, string[] child, string[] expected)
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
    public void A_group_asked_before_all_entries_were_registered_keeps_its_first_answer()
    {
        Register("a");
        var group = new AddressableAssetGroup { childAssetsKey = ["a", "b"] };
        var first = group.GetChildAssets();

        // Registering b after the first call must not alter that group's list, while a new group
        // with the same keys finds both.
        Register("b");

        Assert.Same(first, group.GetChildAssets());
        Assert.Equal(["a"], group.GetChildAssets().Select(e => e.Key));
        Assert.Equal(["a", "b"], new AddressableAssetGroup { childAssetsKey = ["a", "b"] }.GetChildAssets().Select(e => e.Key));
    }
}
