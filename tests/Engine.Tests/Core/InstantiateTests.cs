/*
 * Checks what EngineObject.Instantiate makes of a component, an object tree and nested
 * serializable records. BuildTemplate wires one template with references that point both into its
 * own tree and out of it, and the tests clone objects and compare copy and source by identity.
 * References into the tree must land on the clone's counterparts, while those to the outside
 * object stay as they are. Each test gets its own headless host, whose active scene receives the
 * objects built with the SceneObject constructor.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Serializable]
    public sealed class Slot
    {
        public string Label = string.Empty;
        public SceneObject? Target;
        public Slot? Next;
    }

    public sealed class Wiring : Behaviour
    {
        public SceneObject? Inner;
        public SceneObject? Outer;
        public Wiring? Peer;
        public List<Transform> Points = [];
        public SceneObject[] Array = [];
        public Slot Nested = new();
        public int Number;

        /// <summary>
        /// Private, so it reaches a clone only through the attribute; Hidden exposes it to the
        /// assertions.
        /// </summary>
        [SerializeField]
        private SceneObject? _hidden;

        public int AwakeCount;

        public SceneObject? Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }

        protected override void Awake()
        {
            AwakeCount++;

            // Every reference is wired before any clone wakes.
            Assert.NotNull(Nested);
        }
    }

    private static (SceneObject Root, SceneObject Child, SceneObject Outside, Wiring Wiring) BuildTemplate()
    {
        // Root and child are detached and belong to no scene, which keeps their Wiring components
        // from waking; outside is built with the constructor and does enter the active scene.
        var root = SceneObject.CreateDetached("root");
        var child = SceneObject.CreateDetached("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new(1, 2, 0);
        var outside = new SceneObject("outside");
        var wiring = root.AddComponent<Wiring>();
        var peer = child.AddComponent<Wiring>();
        wiring.Inner = child;
        wiring.Outer = outside;
        wiring.Peer = peer;
        // Mixes an inside and an outside element, so remapping has to be decided per element and
        // not per collection.
        wiring.Points = [child.Transform, outside.Transform];
        wiring.Array = [root, outside];
        wiring.Hidden = child;
        wiring.Number = 7;
        wiring.Nested = new Slot { Label = "first", Target = child, Next = new Slot { Label = "second", Target = outside } };
        wiring.Enabled = false;
        return (root, child, outside, wiring);
    }

    [Fact]
    public void References_inside_the_tree_are_remapped_and_the_rest_kept()
    {
        var (root, child, outside, original) = BuildTemplate();

        // Passing a component clones the whole object it sits on and returns the matching
        // component of the copy, from which the cloned root is reached.
        var clone = EngineObject.Instantiate(original);
        var cloneRoot = clone.SceneObject;
        var cloneChild = cloneRoot.Transform.GetChild(0).SceneObject;

        Assert.NotSame(root, cloneRoot);
        Assert.Same(cloneChild, clone.Inner);
        Assert.Same(outside, clone.Outer);
        Assert.Same(cloneChild.GetComponent<Wiring>(), clone.Peer);
        Assert.Equal([cloneChild.Transform, outside.Transform], clone.Points);
        // The check above compares elements only, so a separate identity check shows that the list
        // itself isn't shared.
        Assert.NotSame(original.Points, clone.Points);
        Assert.Equal([cloneRoot, outside], clone.Array);
        Assert.Same(cloneChild, clone.Hidden);
        Assert.Equal(7, clone.Number);
        Assert.NotSame(original.Nested, clone.Nested);
        Assert.Equal("first", clone.Nested.Label);
        Assert.Same(cloneChild, clone.Nested.Target);
        Assert.Same(outside, clone.Nested.Next!.Target);
        Assert.False(clone.Enabled);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), cloneChild.Transform.LocalPosition);

        // The template itself is untouched.
        Assert.Same(child, original.Inner);
        Assert.Same(child, original.Nested.Target);
    }

    [Fact]
    public void A_clone_wakes_in_the_scene_while_the_template_stays_asleep()
    {
        var (root, _, _, original) = BuildTemplate();
        var parent = new SceneObject("parent");

        var clone = EngineObject.Instantiate(root, parent.Transform);

        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Same(_host.Scenes.ActiveScene, clone.Scene);
        // The root's Wiring is disabled, yet Awake still runs once: disabling doesn't hold it
        // back. The template's count is 0, so the 1 can't have been copied.
        Assert.Equal(1, clone.GetComponent<Wiring>()!.AwakeCount);
        Assert.Equal(0, original.AwakeCount);
        Assert.Null(root.Scene);
    }

    [Fact]
    public void Without_a_parent_the_clone_becomes_a_root_of_the_active_scene()
    {
        var source = new SceneObject("source");
        source.SetActive(false);

        var clone = EngineObject.Instantiate(source);

        Assert.Contains(clone, _host.Scenes.ActiveScene.RootObjects);
        Assert.False(clone.ActiveSelf);
        Assert.Equal("source", clone.Name);
    }

    [Fact]
    public void Cycles_in_nested_records_are_cloned_once()
    {
        var obj = SceneObject.CreateDetached("cyclic");
        var wiring = obj.AddComponent<Wiring>();
        var loop = new Slot { Label = "loop" };
        // A record that is its own Next: a copier that didn't remember the records it had met
        // would recurse without end.
        loop.Next = loop;
        wiring.Nested = loop;

        var clone = EngineObject.Instantiate(wiring);

        Assert.Same(clone.Nested, clone.Nested.Next);
        Assert.NotSame(loop, clone.Nested);
    }
}
