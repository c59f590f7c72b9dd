using Tessamoor.Engine.Content;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.UI;

public sealed class UiContentTypesTests
{
    // Components are covered by the sweep over every component type; records are named here.
    [Theory]
    [InlineData("AdaptionData", ContentTypeKind.Record)]
    [InlineData("SerializableVector3", ContentTypeKind.Record)]
    public void Templates_can_name_the_ui_types(string name, ContentTypeKind kind)
    {
        var registry = GameAssets.CreateRegistry();

        Assert.True(registry.TryGet(name, out _, out var found));
        Assert.Equal(kind, found);
    }
}
