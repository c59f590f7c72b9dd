namespace Tessamoor.SoundSynth.Speech;

/// <summary>One line of a level's dialogue as the voice tool needs it.</summary>
/// <param name="Speaker">The avatar's file name without extension ("zhixia").</param>
/// <param name="RecordedVoice">The clip the level names for the line, if it has one; such lines get no made voice.</param>
public sealed record DialogueLine(string LevelId, string TextId, string Speaker, string Text, string? RecordedVoice);
