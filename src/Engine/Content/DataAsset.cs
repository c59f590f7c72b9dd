using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>
/// A data asset: a typed record of authored fields that lives outside the scene graph. The loader creates it from an
/// <c>*.asset.json</c> document through <see cref="ContentTypeRegistry"/>, fills its authored fields and destroys it
/// when its last handle is released.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The key it was loaded from; empty for an asset made in code.</summary>
    public string Key { get; internal set; } = string.Empty;

    /// <summary>Called after the loader has written the authored fields, so derived assets can build caches.</summary>
    protected internal virtual void OnFieldsRestored()
    {
    }

    /// <summary>Called once when the asset is unloaded or destroyed.</summary>
    protected virtual void OnUnloaded()
    {
    }

    protected internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        try
        {
            OnUnloaded();
        }
        finally
        {
            MarkDestroyed();
        }
    }
}
