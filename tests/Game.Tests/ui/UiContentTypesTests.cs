using Tessamoor.Engine.Content;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.UI;

public sealed class UiContentTypesTests
{
    [Theory]
    [InlineData("Animation", ContentTypeKind.Component)]
    [InlineData("FadeActivationAnimation", ContentTypeKind.Component)]
    [InlineData("ButtonClickEffectScript", ContentTypeKind.Component)]
    [InlineData("TransformWorldPositionLinker", ContentTypeKind.Component)]
    [InlineData("SafeAreaRect", ContentTypeKind.Component)]
    [InlineData("AdaptionData", ContentTypeKind.Record)]
    [InlineData("SerializableVector3", ContentTypeKind.Record)]
    public void TemplatesCanNameTheUiTypes(string name, ContentTypeKind kind)
    {
        var registry = GameAssets.CreateRegistry();

        Assert.True(registry.TryGet(name, out _, out var found));
        Assert.Equal(kind, found);
    }
}
