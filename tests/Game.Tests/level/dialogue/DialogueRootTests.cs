/*
 * Drives the dialogue box through world time and checks how it rises, types, takes a tap and plays
 * voices. The constructor starts the sound run, builds the UI world on the same host, sets the
 * typing speed and places the box, which waits hidden. All tests but the first call Open and then
 * SetDialogue, move the time on and look at Shown or Playing. Typing speed, level state and
 * dialogue index are static members, shared with the code under test.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Level;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Tests.Level.UI;
using Tessamoor.Game.Tests.Sound;

namespace Tessamoor.Game.Tests.Level.Dialogue;

public sealed class DialogueRootTests : IDisposable
{
    /// <summary>
    /// Without its tags the line has 16 characters, which take 2 seconds at the speed set below.
    /// The coloured word begins at the fifth.
    /// </summary>
    private const string Line = "外婆说：<color=#7d4f8c>雾钟</color>不是自己走进沼泽的。";

    private readonly SoundRun _sound = new SoundRun().Started();
    private readonly LevelUiWorld _world;
    private readonly DialogueRootScript _box;

    public DialogueRootTests()
    {
        _world = new LevelUiWorld(_sound.Stats.Host);
        MLSController.DoTextSpeed = 8;
        _box = _world.Place<DialogueRootScript>("DialogueRoot");
        _world.Step(2);
    }

    // The world runs on the sound run's host, which goes with it.
    public void Dispose() => _sound.Dispose();

    // What the box shows: the line's text as far as it is revealed.
    private string Shown => _box.dialogueContent!.MaxVisibleCharacters < 0
        ? _box.dialogueContent.Text
        : RichTextTyping.VisiblePrefix(_box.dialogueContent.Text, _box.dialogueContent.MaxVisibleCharacters);

    /// <summary>
    /// Looks through all audio sources on the player, since the voice may be on any of them, and
    /// wants this very clip object, not one that is equal to it.
    /// </summary>
    private bool Playing(AudioClip clip) => _sound.Player.SceneObject.GetComponents<AudioSource>().Any(s => s.IsPlaying && ReferenceEquals(s.Clip, clip));

    /// <summary>
    /// Show runs as a task that needs frames to finish. The time is moved on by 0.6 seconds, and
    /// the assertion stops a test early if the box is not fully up by then.
    /// </summary>
    private void Open()
    {
        var shown = _world.InFrame(() => _box.Show(null));
        _world.StepUntil(_world.Time + 0.6);
        Assert.True(shown.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_box_waits_hidden_and_rises_into_its_place_when_shown()
    {
        Assert.Same(_box, DialogueRootScript.Instance);
        Assert.False(_box.SceneObject.ActiveSelf);
        // The hidden box already stands at its final place, so this is where the rise must end.
        var home = _box.Transform.Position;

        var shown = _world.InFrame(() => _box.Show(null));
        Assert.True(_box.Transform.Position.Y < home.Y - 100, "the box starts well below its place");
        _world.StepUntil(_world.Time + 0.6);

        Assert.True(shown.IsCompletedSuccessfully);
        Assert.True(System.Numerics.Vector3.Distance(home, _box.Transform.Position) < 0.01f);
        Assert.Equal(1f, _box.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_line_is_typed_with_its_tags_whole_and_reports_when_done()
    {
        Open();
        var typed = 0;
        _box.SetDialogue(null, null, Line, () => typed++);
        _world.StepUntil(_world.Time + 0.6);

        // The text is the whole line from the start; only how much of it shows grows.
        Assert.Equal(Line, _box.dialogueContent!.Text);
        // 0.6 seconds at 8 characters a second make 4.8, and only whole characters show.
        Assert.Equal(4, _box.dialogueContent.MaxVisibleCharacters);
        Assert.Equal(RichTextTyping.VisiblePrefix(Line, 4), Shown);
        _world.StepUntil(_world.Time + 0.15);
        // By 0.75 seconds the typing is inside the coloured word. The prefix must then hold the
        // full opening tag and a closing one, or raw markup would appear in the box.
        Assert.StartsWith("外婆说：<color=#7d4f8c>雾", Shown, StringComparison.Ordinal);
        Assert.EndsWith("</color>", Shown, StringComparison.Ordinal);
        Assert.Equal(0, typed);
        _world.StepUntil(_world.Time + 3);

        Assert.Equal(Line, Shown);
        // A negative limit means that the whole text shows, as in Shown above.
        Assert.Equal(-1, _box.dialogueContent.MaxVisibleCharacters);
        Assert.Equal(1, typed);
    }

    [Fact]
    public void A_tap_while_a_line_is_typed_shows_the_whole_line_and_does_not_advance()
    {
        Open();
        var typed = 0;
        _box.SetDialogue(null, null, Line, () => typed++);
        // Set by hand, since no level is running here. A tap in this state completes the line and
        // moves on to TalkPending, while the dialogue index stays.
        LevelManager.CurrentLevelState = LevelManager.LevelState.Talking;
        // 0.3 seconds give 2 of the 16 characters, so the tap falls well within the typing.
        _world.StepUntil(_world.Time + 0.3);

        _world.Tap(_box);

        Assert.Equal(Line, Shown);
        Assert.Equal(LevelManager.LevelState.TalkPending, LevelManager.CurrentLevelState);
        Assert.Equal(0, LevelManager.currentDialogueIndex);
        _world.StepUntil(_world.Time + 3);
        // The wait goes past the normal end of the typing: a line completed by a tap does not call
        // its callback, not even late.
        Assert.Equal(0, typed);
        Assert.Equal(Line, Shown);
    }

    [Fact]
    public void The_voice_of_a_line_is_cut_when_the_next_line_starts()
    {
        Open();
        var first = SoundRun.Clip("voice-1", 20);
        var second = SoundRun.Clip("voice-2", 20);
        _box.SetDialogue(null, first, "第一句", null);
        _world.Step();
        // Makes sure the first voice was really playing, or its silence further down would prove
        // nothing.
        Assert.True(Playing(first));

        _box.SetDialogue(null, second, "第二句", null);
        _world.Step();

        Assert.False(Playing(first));
        Assert.True(Playing(second));
        Assert.Same(second, _box.CurrentVoice);
    }

    [Fact]
    public void The_voice_is_cut_when_the_box_hides()
    {
        Open();
        var voice = SoundRun.Clip("voice", 20);
        _box.SetDialogue(null, voice, "一句话", null);
        _world.Step();

        var hidden = _world.InFrame(_box.Hide);
        _world.Step();
        // Checked one frame after Hide began, before the half second allowed for hiding has
        // passed, so the voice must stop at the start and not with the end of the fade.
        Assert.False(Playing(voice));
        Assert.Null(_box.CurrentVoice);
        _world.StepUntil(_world.Time + 0.5);

        Assert.True(hidden.IsCompletedSuccessfully);
        Assert.Equal(0f, _box.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
    }
}
