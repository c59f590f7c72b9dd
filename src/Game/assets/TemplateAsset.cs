using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Assets;

/// <summary>The behaviour on the root of every object template: where its instance goes and how long it lives.</summary>
public abstract class TemplateAsset : Behaviour
{
    /// <summary>Instantiate once when loaded into memory and keep the instance across scenes.</summary>
    public bool Persistent;
    public TemplateRootType RootType;

    /// <summary>On every scene entry destroy an existing instance and instantiate afresh.</summary>
    public bool ForceReset;

    /// <summary>The live instance; never copied into clones.</summary>
    public SceneObject? instantiatedObject { get; private set; }

    public virtual void OnLoadToScene(SceneInfo sceneInfo)
    {
        if (EngineObject.IsAlive(instantiatedObject) && ForceReset)
        {
            EngineObject.Destroy(instantiatedObject);
            instantiatedObject = null;
        }

        if (EngineObject.IsAlive(instantiatedObject))
        {
            instantiatedObject!.Transform.SetAsLastSibling();
            return;
        }

        var instance = Place();
        if (instance.GetComponent<IPanelDefaultActive>() is { } panel)
        {
            instance.SetActive(panel.DefaultActive);
        }
    }

    public virtual void OnDestroyFromScene(SceneInfo sceneInfo)
    {
        EngineObject.Destroy(instantiatedObject);
        instantiatedObject = null;
    }

    public virtual void OnLoadToMemory()
    {
        if (Persistent)
        {
            Place();
        }
    }

    public virtual void OnReleaseFromMemory()
    {
    }

    private SceneObject Place()
    {
        var root = SceneReferenceController.RootOf(RootType);
        instantiatedObject = EngineObject.Instantiate(SceneObject, root);
        return instantiatedObject;
    }
}
