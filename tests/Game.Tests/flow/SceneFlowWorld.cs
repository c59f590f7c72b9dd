using System.Text.Json.Nodes;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;
using Tessamoor.Game.Tests.Assets;

namespace Tessamoor.Game.Tests.Flow;

/// <summary>
/// The scene fixture with a persistent template of flow nodes added: an intro fired on entering the level from the
/// selection, and an outro fired on leaving the selection for the level. Each node's custom action waits for its
/// listener's <see cref="DoorScript.Done"/>.
/// </summary>
internal sealed class SceneFlowWorld : IDisposable
{
    public const string NodesKey = "Assets/Flow/FlowNodes.template.json";

    public SceneFlowWorld(Action<FixtureContent>? edit = null)
    {
        World = new SceneWorld(prepare: content =>
        {
            var from = FixtureContent.RepositoryFolder("tests", "Game.Tests", "flow", "Fixtures", "SceneFlow");
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                content.Write(Path.GetRelativePath(from, file).Replace('\\', '/'), File.ReadAllText(file));
            }

            var managerPath = content.PathOf(SceneWorld.ManagerKey);
            var manager = JsonNode.Parse(File.ReadAllText(managerPath))!;
            manager["fields"]!["TemplateAssets"]!.AsArray().Add(new JsonObject { ["Key"] = NodesKey, ["InstantiateOrder"] = 40, ["Persistent"] = true });
            File.WriteAllText(managerPath, manager.ToJsonString());
            edit?.Invoke(content);
            GameAssets.Registry.Register<DoorScript>();
        });

        var ready = false;
        using var _ = Game.Assets.SceneInfoManager.OnInitFinish.Subscribe(_ => { }, () => ready = true);
        Assert.True(World.Until(() => ready), "the persistent entries never loaded");
        World.Enter(World.Selection);
    }

    public SceneWorld World { get; }

    public DoorScript Intro => Listener("Intro");

    public DoorScript Outro => Listener("Outro");

    /// <summary>Rewrites part of a fixture file before the world loads it.</summary>
    public static void Edit(FixtureContent content, string key, string from, string to)
    {
        var text = File.ReadAllText(content.PathOf(key));
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(content.PathOf(key), text.Replace(from, to, StringComparison.Ordinal));
    }

    private static DoorScript Listener(string node) =>
        SceneWorld.Instance(NodesKey)!.Transform.Find(node)!.SceneObject.GetComponent<DoorScript>()!;

    public void Dispose() => World.Dispose();
}
