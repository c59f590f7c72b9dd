/*
 * Supplies the authored types that the content tests read from JSON, along with a registry that
 * makes them known by type name. PanelView and TestConfig carry fields of many kinds, from numbers
 * and enums to scene references, assets and listeners, and they count the engine callbacks they
 * receive. TestRegistry.Create builds a new registry on each call, so a test can register further
 * types without affecting another test.
 */
using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Tests.Content;

public enum Mode
{
    Easy,
    Hard,
}

[Serializable]
public sealed class Slot
{
    public string Name = string.Empty;
    public SceneObject? Point;
}

public sealed class Label : Component
{
    public string Text = string.Empty;
}

public sealed class PanelView : Behaviour
{
    public string Title = string.Empty;
    public int Count;
    public Color Tint;
    public Vector2 Offset;
    public Mode Mode;
    public SceneObject? Target;
    public Label? BodyLabel;
    public TestConfig? Config;
    public ImageAsset? Icon;
    public List<Slot> Slots = [];
    public PersistentCall OnTap = new();

    [SerializeField]
    private int _hidden;

    public int AwakeCount;
    public int Tapped;

    public int Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }

    protected override void Awake() => AwakeCount++;

    /// <summary>
    /// The attribute is what sets this apart from NotCallable: the tests expect a listener naming
    /// Tap to pass and one naming NotCallable to be refused.
    /// </summary>
    [ContentCallable]
    public void Tap(int times) => Tapped += times;

    public void NotCallable()
    {
    }
}

public sealed class TestConfig : DataAsset
{
    public float Speed;
    public List<string> Names = [];
    public TextTable? Texts;
    public Mode Mode;
    public int RestoredCount;

    protected internal override void OnFieldsRestored() => RestoredCount++;
}

/// <summary>Stands in for the rendering layer's sprite made from a picture.</summary>
public sealed class FakeSprite : EngineObject
{
    public ImageAsset? Source;

    /// <summary>
    /// Marks only this object destroyed; the picture held in Source is left alone.
    /// </summary>
    protected internal override void DestroyNow() => MarkDestroyed();
}

public sealed class FakeSpriteConverter : IAssetConverter
{
    public bool CanConvert(EngineObject raw) => raw is ImageAsset;

    public EngineObject Convert(EngineObject raw) => new FakeSprite { Source = (ImageAsset)raw };
}

internal static class TestRegistry
{
    public static ContentTypeRegistry Create() => new ContentTypeRegistry()
        .Register<PanelView>()
        .Register<Label>()
        .Register<Tessamoor.Engine.UI.Image>()
        .Register<TestConfig>();
}
