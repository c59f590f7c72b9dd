using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>The dialogue box: a speaker's picture and the line, typed while its voice plays.</summary>
public sealed class DialogueRootScript : TemplateAsset
{
    public Image? avatarImage;
    public Label? dialogueContent;

    public static DialogueRootScript? Instance { get; private set; }

    public Task Show(Sprite? avatar) => throw new NotImplementedException();

    public Task Hide() => throw new NotImplementedException();

    /// <summary>Shows and types one line; <paramref name="callback"/> runs when the typing completes on its own.</summary>
    public void SetDialogue(Sprite? avatar, AudioClip? audio, string text, Action? callback) => throw new NotImplementedException();

    /// <summary>Shows the whole line at once without running the typing's callback.</summary>
    public void SkipDialogue() => throw new NotImplementedException();
}
