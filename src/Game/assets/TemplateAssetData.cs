/*
 * Passes the memory and scene events of one content entry on to the TemplateAsset behaviour on its
 * loaded root object. OnLoadToMemory fills asset and target, and the scene callbacks work through
 * target. Release and ForgetLoaded empty both, after which the scene callbacks do nothing.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Assets;

/// <summary>An entry for an object template, whose root's <see cref="TemplateAsset"/> places and removes its instance.</summary>
[Serializable]
public class TemplateAssetData : AssetData
{
    /// <summary>The loaded template object.</summary>
    public SceneObject? asset { get; private set; }

    /// <summary>The template's own behaviour.</summary>
    public TemplateAsset? target { get; private set; }

    public override void InitComponents()
    {
    }

    public override void OnLoadToMemory(EventMessage data)
    {
        asset = data.passingObject as SceneObject;
        target = asset?.GetComponent<TemplateAsset>();
        // The ! relies on the root carrying a TemplateAsset, the same condition Reject tests;
        // without one this line throws.
        if (target!.Persistent)
        {
            SceneInfoManager.PersistentTemplateList.Add(this);
        }

        target.OnLoadToMemory();
    }

    public override void OnReleaseFromMemory(EventMessage data)
    {
        // Let go while still loading, there is no template yet.
        target?.OnReleaseFromMemory();
        target = null;
        asset = null;
    }

    public override void OnLoadToScene(SceneInfo scene) => target?.OnLoadToScene(scene);

    public override void OnDestroyFromScene(SceneInfo scene)
    {
        // The instance stays when the entry is persistent or the current scene lists it among its
        // child assets, whichever scene is passed in.
        if (Persistent || (SceneInfoManager.CurrentScene is { } current && current.GetChildAssets().Contains(this)))
        {
            return;
        }

        target?.OnDestroyFromScene(scene);
    }

    /// <summary>
    /// Null means the object is accepted; any text is the reason for refusing it.
    /// </summary>
    protected override string? Reject(EngineObject? loaded) => loaded switch
    {
        SceneObject root when root.GetComponent<TemplateAsset>() is null => $"the root of \"{Key}\" has no TemplateAsset behaviour",
        SceneObject => null,
        null => $"\"{Key}\" loaded as nothing",
        _ => $"\"{Key}\" is a {loaded.GetType().Name}, not an object template",
    };

    protected override void ForgetLoaded()
    {
        SceneInfoManager.PersistentTemplateList.Remove(this);
        target = null;
        asset = null;
    }
}
