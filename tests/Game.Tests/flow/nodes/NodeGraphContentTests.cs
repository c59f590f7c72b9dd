/*
 * Runs a node graph from a content folder end to end and checks what the content validator lets
 * through. The first test loads the Door template, instantiates it, clicks its knob through
 * EventBus and follows the run to its last message; the others edit the template's text and expect
 * validation to report the change. The constructor puts a sound recorder into the static
 * FlowServices, so it is in place before any graph runs.
 */
using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

public sealed class NodeGraphContentTests : IDisposable
{
    private const string DoorKey = "Assets/Flow/Door.template.json";

    private readonly GameHost _game = new();
    private readonly FlowContentFolder _folder = new("Door");
    private readonly NodeMessages _messages = new();
    private readonly InputLocks _locks = new();
    private readonly Sounds _sounds = new();

    public NodeGraphContentTests()
    {
        FlowServices.EffectSounds = _sounds;
    }

    public void Dispose()
    {
        _messages.Dispose();
        _game.Dispose();
        _folder.Dispose();
    }

    private sealed class Sounds : IEffectSoundPlayer
    {
        public List<long> Played { get; } = [];

        public void PlayEffectSound(long id, bool loop) => Played.Add(id);
    }

    [Fact]
    public void A_graph_from_a_template_runs_its_checks_actions_listeners_and_child_when_its_knob_is_clicked()
    {
        using var loader = _folder.Loader();
        var handle = loader.LoadAssetAsync<SceneObject>(DoorKey);
        // Loading moves forward with the host's frames, so the host is pumped until the handle is
        // done; Result is read only after that.
        Assert.True(FlowContentFolder.Pump(_game.Host, () => handle.IsDone));
        var door = EngineObject.Instantiate(handle.Result!);
        var knob = door.Transform.Find("Knob")!.SceneObject;
        var script = door.GetComponent<DoorScript>()!;
        _game.StepFrames(2);

        EventBus.Publish(new EventMessage(EventMessageType.PointerEventType, PointerEventType.PointerClick) { passingObject = knob });
        _game.Step();

        Assert.Single(_messages.Starts("OpenDoor"));
        var data = script.Received!.Value;
        Assert.Equal([7], data.intParams);
        // The bound object is the knob of this instance, so instantiating has redirected the
        // reference from the template's own knob.
        Assert.Same(knob, Assert.Single(data.objectParams));
        Assert.NotEmpty(_locks.Held);

        _game.Host.StepSeconds(1, 0.1f);
        Assert.Equal(new Vector3(2, 2, 1), knob.Transform.LocalScale);
        // The knob has reached its new scale, but the listener has not reported back, so the first
        // stage is still open and the child has played nothing.
        Assert.Empty(_sounds.Played);

        script.Done();
        _game.StepFrames(3);

        Assert.Equal([12L], _sounds.Played);
        // The child's start and finish lie between those of its parent, since OpenDoor finishes
        // only after its children have.
        Assert.Equal(["OpenDoor", "Chime", "Chime", "OpenDoor"], _messages.All.Select(m => m.passingString));
        Assert.All(_messages.All, m => Assert.True(m.passingBool));
        Assert.Empty(_locks.Held);
    }

    [Fact]
    public void The_validator_accepts_the_graph_and_refuses_a_listener_on_a_method_content_may_not_call()
    {
        var validator = new ContentValidator(FlowContentFolder.Registry());
        // The unedited folder has to pass first, so that the single problem below can only come
        // from the edit.
        Assert.Empty(validator.Validate(_folder.Root));

        _folder.Edit("Assets/Flow/Door.template.json", "\"Method\": \"OpenDoor\"", "\"Method\": \"Done\"");
        var problem = Assert.Single(validator.Validate(_folder.Root));

        Assert.Equal(DoorKey, problem.File);
        Assert.Contains("Done", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_component_type_outside_the_registry_is_refused()
    {
        // Names a type that does exist on the platform, so the refusal rests on the registry and
        // not on the name being unknown.
        _folder.Edit("Assets/Flow/Door.template.json", "\"type\": \"DoorScript\"", "\"type\": \"System.Diagnostics.Process\"");

        var problems = new ContentValidator(FlowContentFolder.Registry()).Validate(_folder.Root);

        Assert.Contains(problems, p => p.File == DoorKey && p.Message.Contains("System.Diagnostics.Process", StringComparison.Ordinal));
    }
}
