using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Sound;

/// <summary>
/// The sound catalogue (clips by number) and the owner of the one sound player: music on one channel, effects on a
/// pool of channels, each silenced by its mute stat. Published parts can extend the catalogue during start-up.
/// </summary>
public sealed partial class SoundManager : ScriptableAsset, IEffectSoundPlayer
{
    private static ReadyOnce onInitFinish = new();
    private static SoundManager? instance { get => LoopServices.Current.Find<SoundManager>(); set => LoopServices.Current.Set(value); }
    private static SoundPlayer? player;

    public List<SoundData> soundList = [];
    public List<AssetReference_SoundManager> remoteAssets = [];
    public long InitBackgroundMusicId;
    public long CommonClickSoundId;

    static SoundManager()
    {
        StaticState.Register(nameof(SoundManager), Reset);
    }

    public static SoundManager? Instance => instance;

    /// <summary>The live player; none before <see cref="Initialize"/>.</summary>
    public static SoundPlayer? Player => player;

    /// <summary>The working catalogue: the asset's entries, then the published ones.</summary>
    public List<SoundData> SoundList { get; private set; } = [];

    /// <summary>Starts the player on a survive-scene-loads object and the opening music.</summary>
    public void Initialize()
    {
        instance = this;
        SoundList = [.. soundList];

        var holder = new SceneObject(nameof(SoundPlayer));
        GameLoop.RequireCurrent.Scenes.DontDestroyOnLoad(holder);
        player = holder.AddComponent<SoundPlayer>();
        player.PlayBackgroundMusic(InitBackgroundMusicId);
        FlowServices.EffectSounds = this;
        UI.ButtonClickEffectScript.ClickSound = PlayClickSound;
        UI.ButtonClickEffectScript.ClickSound = PlayClickSound;
    }

    /// <summary>The first entry's clip, so the asset's own entries win over published ones with the same number.</summary>
    public AudioClip? GetClipFromId(long id) => SoundList.Find(s => s.id == id)?.Clip;

    public void PlayEffectSound(long id, bool loop) => player?.PlayEffectSound(id, loop);

    public void PlayClickSound() => player?.PlayEffectSound(CommonClickSoundId, false);

    public override void OnLoadToMemory()
    {
    }

    public override void OnReleaseFromMemory()
    {
    }

    private static void Reset()
    {
        onInitFinish.Dispose();
        onInitFinish = new ReadyOnce();
        instance = null;
        player = null;
    }
}
