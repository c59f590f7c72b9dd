/*
 * Tests the bar at the top of a level: its question text, step marks, banner animations and
 * settings button. The constructor builds a headless LevelUiWorld and places the shipped bar in
 * it, so a test starts with an instantiated bar that has run one frame. Tests that await nothing
 * call the bar directly and read its state back. Animated methods start through InFrame, which
 * makes their awaits resume on the loop, and then the test moves the game clock on with StepUntil
 * before checking where things ended.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;

namespace Tessamoor.Game.Tests.Level.UI;

public sealed class LevelTopUITests : IDisposable
{
    private readonly LevelUiWorld _world = new();
    private readonly LevelTopUIScript _bar;

    public LevelTopUITests()
    {
        _bar = _world.Place<LevelTopUIScript>("LevelTopUI");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// StepMarks may hold more marks than the current question shows, so visible ones are counted
    /// by their active flag and not by the list's length.
    /// </summary>
    private int ActiveMarks => _bar.StepMarks.Count(m => m.SceneObject.ActiveSelf);

    [Fact]
    public void The_bar_starts_hidden_and_its_mark_template_is_never_a_mark()
    {
        Assert.Same(_bar, LevelTopUIScript.Instance);
        Assert.False(_bar.titleRoot!.ActiveSelf);
        Assert.False(_bar.stepMarkTemplate!.ActiveSelf);
        Assert.Empty(_bar.StepMarks);
    }

    [Fact]
    public void A_question_of_one_step_shows_no_mark()
    {
        _bar.ShowQuestion("找到外婆的钥匙", 1, 1);

        // The mark exists but stays inactive: with a single step there is no progress to show.
        Assert.Single(_bar.StepMarks);
        Assert.Equal(0, ActiveMarks);
        Assert.Equal("找到外婆的钥匙", _bar.questionText!.Text);
    }

    [Fact]
    public void A_question_of_three_steps_shows_three_marks_that_finish_one_by_one()
    {
        _bar.ShowQuestion("找到三件旧物", 2, 3);

        Assert.Equal(3, ActiveMarks);
        Assert.All(_bar.StepMarks, m => Assert.False(m.Finished));
        // Finishing the first mark must leave the other two unfinished; marks sharing state would
        // all turn true here.
        _bar.StepMarks[0].Finish();
        Assert.Equal([true, false, false], _bar.StepMarks.Select(m => m.Finished));

        // Each mark is its own copy, with its own finish mark.
        Assert.Equal(3, _bar.StepMarks.Select(m => m.Info.FinishMark).Distinct().Count());
        Assert.All(_bar.StepMarks, m => Assert.Same(_bar.stepMarkTemplate!.Transform.Parent, m.Transform.Parent));
    }

    [Fact]
    public void A_shorter_question_after_a_longer_one_keeps_the_marks_but_shows_fewer()
    {
        _bar.ShowQuestion("找到三件旧物", 1, 3);
        _bar.StepMarks[0].Finish();

        _bar.ShowQuestion("找到两件旧物", 2, 2);

        // Marks are reused, not destroyed: three remain, the third is inactive, and the finish set
        // on the first is cleared by the new question.
        Assert.Equal(3, _bar.StepMarks.Count);
        Assert.Equal([true, true, false], _bar.StepMarks.Select(m => m.SceneObject.ActiveSelf));
        Assert.All(_bar.StepMarks, m => Assert.False(m.Finished));
    }

    [Fact]
    public void A_new_question_moves_the_old_text_into_the_switch_label_invisible()
    {
        _bar.ShowQuestion("第一个问题", 1, 1);
        // Nineteen characters pass the line limit of sixteen, so the text is broken into 16 + 3
        // with a newline between.
        _bar.ShowQuestion(new string('雾', 19), 2, 1);

        Assert.Equal("第一个问题", _bar.questionAnimText!.Text);
        Assert.Equal(0f, _bar.questionAnimText.Color.A);
        Assert.Equal(new string('雾', 16) + "\n" + new string('雾', 3), _bar.questionText!.Text);
    }

    [Fact]
    public void An_english_question_is_left_whole_for_the_label_to_wrap_at_words()
    {
        // The culture is static and must be set before ShowQuestion. The 60-character question
        // would get newlines under the sixteen-character rule, which must not apply to English.
        Game.Mls.MLSController.CurrentCulture = Game.Mls.LanguageNames.English;
        const string question = "Open the close-up of the tower lock and turn the three gears";

        _bar.ShowQuestion(question, 1, 1);

        Assert.Equal(question, _bar.questionText!.Text);
    }

    [Fact]
    public void Showing_the_title_slides_the_banner_home_and_fades_the_marks_in()
    {
        // Read before the animation starts, because the slide moves this very transform and must
        // end where it began.
        var home = _bar.titleRoot!.Transform.LocalPosition;
        var shown = _world.InFrame(_bar.ShowTitle);

        Assert.True(_bar.titleRoot.ActiveSelf);
        Assert.Equal(0f, _bar.stepMarkRootCG!.Alpha);
        // Two frames of 0.05 s: far enough to be under way, too early to have arrived.
        _world.StepUntil(_world.Time + 0.1);
        Assert.NotEqual(home, _bar.titleRoot.Transform.LocalPosition);
        _world.StepUntil(_world.Time + 0.6);

        Assert.True(shown.IsCompletedSuccessfully, $"{shown.Status} {shown.Exception}");
        Assert.True(Vector3.Distance(home, _bar.titleRoot.Transform.LocalPosition) < 0.01f, $"{_bar.titleRoot.Transform.LocalPosition}");
        Assert.Equal(1f, _bar.stepMarkRootCG.Alpha);
    }

    [Fact]
    public void The_switch_animation_ends_with_the_new_text_in_place_and_the_old_one_hidden()
    {
        // The banner's own entrance gets a full second to finish, so that the home position read
        // below is a resting one.
        _ = _world.InFrame(_bar.ShowTitle);
        _world.StepUntil(_world.Time + 1);
        _bar.ShowQuestion("旧问题", 1, 1);
        // A second question is needed to give the animation an old text to move out.
        _bar.ShowQuestion("新问题", 2, 1);
        var home = _bar.questionText!.Transform.Position;

        var switched = _world.InFrame(_bar.ShowSwitchTitleAnim);
        Assert.True(_bar.questionText.Transform.Position.X > home.X + 100, "the new text comes in from the right");
        _world.StepUntil(_world.Time + 0.7);

        Assert.True(switched.IsCompletedSuccessfully);
        Assert.True(Vector3.Distance(home, _bar.questionText.Transform.Position) < 0.01f);
        Assert.Equal(0f, _bar.questionAnimText!.Color.A);
        // The layout group has to be enabled when the animation ends, or the banner's children
        // would no longer be arranged.
        Assert.True(_bar.titleRoot!.GetComponent<Engine.UI.VerticalLayoutGroup>()!.Enabled);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_panel()
    {
        var messages = new List<EventMessage>();
        EventBus.Receive().Subscribe(messages.Add).AddTo(_bar);
        _ = _world.InFrame(_bar.ShowTitle);
        // Tap aims at the button's centre as it is at that moment, so the banner must have stopped
        // sliding first.
        _world.StepUntil(_world.Time + 1);

        _world.Tap(_bar.settingButton!);

        // Other kinds of message may arrive on the bus; exactly one panel message is allowed.
        var message = Assert.Single(messages, m => m.messageType == EventMessageType.PanelMessageType);
        Assert.True(message.IsType(EventMessageType.PanelMessageType, PanelMessageType.SettingPanel));
        Assert.False(message.passingBool);
    }
}
