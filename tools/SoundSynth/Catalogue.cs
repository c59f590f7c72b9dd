namespace Tessamoor.SoundSynth;

/// <summary>
/// Every file the tool writes, with its catalogue id and how loud it is mastered. A new file takes the id after the
/// highest (ids are counted up from 10000 and never reused); a check holds these ids to the catalogue asset.
/// </summary>
internal static class Catalogue
{
    public sealed record Entry(string File, long Id, string Use, Func<Track> Render, double Peak, bool Loops);

    // Peaks are set by ear for similar loudness: dense sounds (the buzz) lower; the music beds sit under the effects.
    public static readonly Entry[] All =
    [
        new("sfx_click.ogg", 10000, "common button click", Effects.Click, 0.6, false),
        new("music_menu.ogg", 10001, "opening and menu music (loops)", MusicBeds.Menu, 0.5, true),
        new("sfx_transition_whoosh.ogg", 10002, "screen transition", Effects.TransitionWhoosh, 0.6, false),
        new("sfx_correct_chime.ogg", 10003, "correct answer", Effects.CorrectChime, 0.7, false),
        new("sfx_wrong_buzz.ogg", 10004, "wrong answer", Effects.WrongBuzz, 0.35, false),
        new("sfx_collect_sparkle.ogg", 10005, "collectible found", Effects.CollectSparkle, 0.7, false),
        new("sfx_tip_shimmer.ogg", 10006, "tip marker appears", Effects.TipShimmer, 0.6, false),
        new("sfx_panel_open.ogg", 10007, "panel, dialogue box or close-up opens", Effects.PanelOpen, 0.55, false),
        new("sfx_panel_close.ogg", 10008, "close-up closes", Effects.PanelClose, 0.55, false),
        new("sfx_dialogue_blip.ogg", 10009, "next dialogue line, level entered", Effects.DialogueBlip, 0.55, false),
        new("sfx_stage_fanfare.ogg", 10010, "stage complete", Effects.StageFanfare, 0.7, false),
        new("sfx_level_jingle.ogg", 10011, "level complete", Effects.LevelJingle, 0.7, false),
        new("music_level.ogg", 10012, "level music (loops)", MusicBeds.Level, 0.5, true),
        new("music_chapter1.ogg", 10013, "chapter one, the mist bell (loops)", MusicBeds.MistBell, 0.5, true),
        new("music_chapter2.ogg", 10014, "chapter two, letters from afar (loops)", MusicBeds.Letters, 0.5, true),
        new("music_chapter3.ogg", 10015, "chapter three, a sea of lanterns (loops)", MusicBeds.Lanterns, 0.5, true),
        new("music_finish.ogg", 10016, "the finish panel (loops)", MusicBeds.Finish, 0.5, true),
    ];
}
