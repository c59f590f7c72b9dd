/*
 * Builds the audio fixture on top of a started stats run, so mute switches and sound share one
 * loop. The constructor starts the stats, gives that loop's audio system the recording backend,
 * and fills a manager with five clips, but does not initialise it. Tests call Started first, then
 * Step to move time in quarter-second frames; Player throws while the static sound player is still
 * null.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Tests.Audio;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Stats;
using Tessamoor.Game.Tests.Stats;

namespace Tessamoor.Game.Tests.Sound;

/// <summary>
/// A run with the stats started and a sound manager over clips made in code, heard through a recording backend.
/// Clips have four sample frames a second, so quarter-second frames move them exactly.
/// </summary>
internal sealed class SoundRun : IDisposable
{
    public const float Quarter = 0.25f;
    public const long Menu = 10001;
    public const long Click = 10000;
    public const long Level = 10012;
    public const long Chime = 10003;
    public const long Buzz = 10004;

    private readonly TempSaveFolder _folder = new();

    public SoundRun()
    {
        Stats = new StatsRun(_folder.Path);
        Stats.Start(new DateTime(2025, 3, 4, 10, 0, 0));
        AudioSystem.Of(Stats.Loop).Backend = Backend;
        Manager = new SoundManager
        {
            soundList =
            [
                Entry(Click, "click", 0.25),
                Entry(Menu, "menu", 30),
                Entry(Level, "level", 30),
                Entry(Chime, "chime", 1),
                Entry(Buzz, "buzz", 0.5),
            ],
            InitBackgroundMusicId = Menu,
            CommonClickSoundId = Click,
        };
    }

    public StatsRun Stats { get; }

    public RecordingAudioBackend Backend { get; } = new();

    public SoundManager Manager { get; }

    public SoundManager.SoundPlayer Player => SoundManager.Player ?? throw new InvalidOperationException("The sound manager is not initialised.");

    public AudioSource Music => Player.MusicChannel!;

    public static SoundData Entry(long id, string name, double seconds) => new() { id = id, clip = Clip(name, seconds) };

    /// <summary>
    /// Length is seconds times four, cut to a whole number: 0.25 s gives 1 sample frame, 0.5 s
    /// gives 2 and 30 s gives 120.
    /// </summary>
    public static AudioClip Clip(string name, double seconds) => new(name, (long)(seconds * 4), 1, 4);

    public AudioClip ClipOf(long id) => Manager.GetClipFromId(id)!;

    public SoundRun Started()
    {
        Manager.Initialize();
        return this;
    }

    public void Step(int frames = 1) => Stats.Host.StepFrames(frames, Quarter);

    public void Mute(StatsType type, bool muted) => StatsManager.SetBoolStatsValue(type, muted);

    public void Dispose()
    {
        // The stats run was built on the folder's path, so it ends before the folder is disposed.
        Stats.Dispose();
        _folder.Dispose();
    }
}
