/*
 * Checks through a headless host which objects survive a scene load and which ones
 * SceneObject.Find can see.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new("First");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_a_scene_destroys_its_objects_but_not_the_survivors()
    {
        var keeper = new SceneObject("keeper");
        var child = new SceneObject("kept child");
        child.Transform.SetParent(keeper.Transform);
        var goner = new SceneObject("goner");
        // Called on the child, yet the parent keeper survives as well: the whole tree is kept, not
        // just the object passed in.
        _host.Scenes.DontDestroyOnLoad(child);

        var next = _host.Scenes.LoadScene("Second");

        Assert.True(EngineObject.IsAlive(keeper));
        Assert.Same(_host.Scenes.DontDestroyOnLoadScene, child.Scene);
        Assert.False(EngineObject.IsAlive(goner));
        Assert.Same(next, _host.Scenes.ActiveScene);
        Assert.Equal(0, next.RootCount);
        Assert.Same(next, new SceneObject("new").Scene);
    }

    [Fact]
    public void Find_returns_only_active_objects_across_loaded_scenes()
    {
        var hidden = new SceneObject("target");
        hidden.SetActive(false);
        Assert.Null(SceneObject.Find("target"));

        var holder = new SceneObject("holder");
        _host.Scenes.DontDestroyOnLoad(holder);
        var visible = new SceneObject("target");
        // The holder sits in the DontDestroyOnLoad scene, so finding its child shows that the
        // search goes beyond the active scene and below the roots.
        visible.Transform.SetParent(holder.Transform);

        Assert.Same(visible, SceneObject.Find("target"));
        // Names are matched by case.
        Assert.Null(SceneObject.Find("Target"));
    }
}
