namespace Tessamoor.Engine.Content;

/// <summary>What role a registered type plays in content.</summary>
public enum ContentTypeKind
{
    /// <summary>A transform kind an object may be built with ("Transform", "RectTransform").</summary>
    Transform,

    /// <summary>A component that templates may add to objects.</summary>
    Component,

    /// <summary>A data asset that <c>*.asset.json</c> documents may create.</summary>
    DataAsset,

    /// <summary>A [Serializable] record a polymorphic field may hold, chosen with "$type".</summary>
    Record,

    /// <summary>A timeline track that <c>*.timeline.json</c> documents may hold.</summary>
    Track,

    /// <summary>A clip asset a timeline track may hold.</summary>
    Clip,
}
