/*
 * Holds a level's authored content together with the saved integer that carries its progress.
 * Initialize creates that saved state and must run before State is read, which throws otherwise;
 * the boolean properties read as false instead. Unloading disposes the state, so the level then
 * counts as uninitialized again.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Level;

/// <summary>One level as authored, with its saved progress bits.</summary>
public sealed partial class LevelInfo : DataAsset
{
    /// <summary>
    /// Powers of two share one saved integer, so 7 means unlocked, completed and played. Changing a
    /// value would misread progress already saved.
    /// </summary>
    public const int UNLOCK_MASK = 1;
    public const int COMPLETE_MASK = 2;
    public const int PLAYED_MASK = 4;
    public const int CONTINUE_MASK = 8;
    public const int Next_MASK = 16;

    public string ID = string.Empty;
    public AddressableObject MainTemplate = new();
    public AddressableObject FeatureTemplate = new();
    public MLSID Title;
    public AddressableSprite Thumbnail = new();
    public AddressableSprite[] DialogueAvatars = [];
    public DialogueInfo[] Stage1Dialogue = [];
    public DialogueInfo[] Stage2Dialogue = [];
    public MLSID TransitionText;
    public MLSID[] Stage1Questions = [];
    public MLSID[] Stage2Questions = [];
    public string[] Collections = [];
    public AddressableAudioClip[] Stage1Clips = [];
    public AddressableAudioClip[] Stage2Clips = [];

    [NonSerialized]
    private SaveObject<int>? state;

    /// <summary>1-based place in the level manager's list; 0 until <see cref="Initialize"/>.</summary>
    [field: NonSerialized]
    public int Index { get; private set; }

    /// <summary>The saved progress bits; created by <see cref="Initialize"/>.</summary>
    public SaveObject<int> State => state ?? throw new InvalidOperationException($"Level \"{ID}\" has not been initialized.");

    public bool Unlocked => (StateValue & UNLOCK_MASK) != 0;

    public bool Completed => (StateValue & COMPLETE_MASK) != 0;

    public bool Played => (StateValue & PLAYED_MASK) != 0;

    private int StateValue => state?.Value ?? 0;

    /// <summary>
    /// A repeated call disposes the previous save object before replacing it. The new state must
    /// exist before Unlock, which writes through State. Index 1 opens without conditions; other
    /// levels open here only when the configuration unlocks them all.
    /// </summary>
    public void Initialize(int index)
    {
        Index = index;
        state?.Dispose();
        state = new SaveObject<int>(ID, 0, true, 0);
        if (Index == 1 || Core.GameManager.Instance?.GameConfig?.UnlockAllLevel == true)
        {
            Unlock();
        }
    }

    protected override void OnUnloaded()
    {
        state?.Dispose();
        state = null;
    }
}
