using System.Reactive.Linq;
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>The stage dialogues: one line per tap, typed while its voice plays, then the question phase.</summary>
public sealed partial class LevelManager
{
    public static void DialogueClick()
    {
        switch (CurrentLevelState)
        {
            case LevelState.TalkPending:
                Run(showNextDialogue, nameof(showNextDialogue));
                break;
            case LevelState.Talking:
                skipDialogue();
                break;
        }
    }

    /// <summary>
    /// Any stage number other than 1 reads the lines of stage 2, so CurrentLevelStage must already
    /// be set when a dialogue begins.
    /// </summary>
    private static DialogueInfo[] StageLines(LevelInfo level) => CurrentLevelStage == 1 ? level.Stage1Dialogue : level.Stage2Dialogue;

    private static AddressableAudioClip[] StageClips(LevelInfo level) => CurrentLevelStage == 1 ? level.Stage1Clips : level.Stage2Clips;

    /// <summary>Line 0 of a stage's dialogue, with its avatar and voice loaded first.</summary>
    private static async Task BeginStageDialogue(DialogueInfo[] lines, AddressableAudioClip[] clips)
    {
        // Animating makes DialogueClick ignore taps until startDialogue has the first line on
        // screen.
        CurrentLevelState = LevelState.Animating;
        dialogueRunning = true;
        ForgetKeptTap();
        currentDialogueIndex = 0;
        hideUI();
        var (avatar, clip) = await LoadLine(CurrentLevel!, lines[0], clips, 0);
        await startDialogue(avatar, clip);
    }

    private static async Task startDialogue(Sprite? sp, AudioClip? clip)
    {
        var box = DialogueRootScript.Instance;
        if (box is null)
        {
            // A scene without a dialogue box plays the questions straight away.
            await EndDialogue();
            return;
        }

        await box.Show(sp);
        var line = StageLines(CurrentLevel!)[currentDialogueIndex];
        box.SetSpeakerOf(AvatarKey(CurrentLevel!, line));
        box.SetDialogue(sp, clip, line.DialogueContent.ToLocalizeString(), LineTyped);
        CurrentLevelState = LevelState.Talking;
    }

    private static async Task showNextDialogue()
    {
        PlaySound(EnterSound);
        var level = CurrentLevel!;
        var lines = StageLines(level);
        if (currentDialogueIndex + 1 < lines.Length)
        {
            CurrentLevelState = LevelState.Talking;
            currentDialogueIndex += 1;
            var (avatar, clip) = await LoadLine(level, lines[currentDialogueIndex], StageClips(level), currentDialogueIndex);
            if (CurrentLevel != level || CurrentLevelState != LevelState.Talking)
            {
                // The level was left while the line loaded.
                return;
            }

            DialogueRootScript.Instance?.SetSpeakerOf(AvatarKey(level, lines[currentDialogueIndex]));
            DialogueRootScript.Instance?.SetDialogue(avatar, clip, lines[currentDialogueIndex].DialogueContent.ToLocalizeString(), LineTyped);
            return;
        }

        CurrentLevelState = LevelState.Animating;
        if (DialogueRootScript.Instance is { } box)
        {
            await box.Hide();
        }

        await EndDialogue();
    }

    private static void skipDialogue()
    {
        DialogueRootScript.Instance?.SkipDialogue();
        // Set directly, so the next tap advances whether or not the box reports the skipped line
        // as typed.
        CurrentLevelState = LevelState.TalkPending;
    }

    private static async Task EndDialogue()
    {
        RaiseQuestionChange();
        RaiseStepChanged();
        await showUI();
        dialogueRunning = false;
        // Answering opens last, once showUI has finished, so no tap is judged while the question
        // UI is still appearing.
        CurrentLevelState = LevelState.QuestionPending;
    }

    // A typing that ends after a tap already skipped it must not move the state again.
    private static void LineTyped()
    {
        if (CurrentLevelState == LevelState.Talking)
        {
            CurrentLevelState = LevelState.TalkPending;
        }
    }

    /// <summary>
    /// An index outside the avatar list gives an empty key rather than an exception.
    /// </summary>
    private static string AvatarKey(LevelInfo level, DialogueInfo line) =>
        line.AvatarIndex >= 0 && line.AvatarIndex < level.DialogueAvatars.Length ? level.DialogueAvatars[line.AvatarIndex].key : string.Empty;

    private static async Task<(Sprite? Avatar, AudioClip? Clip)> LoadLine(LevelInfo level, DialogueInfo line, AddressableAudioClip[] clips, int index)
    {
        // LastAsync throws on an empty sequence; DefaultIfEmpty turns a load that yields nothing
        // into null.
        var avatar = await level.DialogueAvatars[line.AvatarIndex].LoadSprite().DefaultIfEmpty().LastAsync();
        AudioClip? clip = null;
        // Voices may be fewer than lines: with 2 clips, the line at index 2 is typed without a
        // voice.
        if (index < clips.Length)
        {
            clip = await clips[index].LoadClip().DefaultIfEmpty().LastAsync();
        }

        return (avatar, clip);
    }
}
