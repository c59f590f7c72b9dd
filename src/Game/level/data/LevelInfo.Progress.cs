/*
 * Records a level's progress as bits in its State value and reports the first completion, start,
 * continue and next to analytics. Each method tests its bit or property before SetBit runs,
 * because afterwards a first time could not be told from a repeat.
 */
using Tessamoor.Contracts.Analytics;
using Tessamoor.Game.Services.Analytics;

namespace Tessamoor.Game.Level;

/// <summary>The progress bits: only ever set, each saved before the call returns.</summary>
public sealed partial class LevelInfo
{
    public void Unlock() => SetBit(UNLOCK_MASK);

    public void Complete()
    {
        if (!Completed)
        {
            SendProgressEvent(AnalyticsEvents.LevelComplete);
        }

        SetBit(COMPLETE_MASK);
    }

    public void MarkAsPlayed()
    {
        if (!Played)
        {
            SendProgressEvent(AnalyticsEvents.LevelStart);
        }

        SetBit(PLAYED_MASK);
    }

    /// <summary>
    /// A repeat returns early, with neither an event nor another save.
    /// </summary>
    public void MarkContinue()
    {
        if ((State.Value & CONTINUE_MASK) != 0)
        {
            return;
        }

        SendProgressEvent(AnalyticsEvents.LevelContinue);
        SetBit(CONTINUE_MASK);
    }

    public void MarkNext()
    {
        if ((State.Value & Next_MASK) != 0)
        {
            return;
        }

        SendProgressEvent(AnalyticsEvents.LevelNext);
        SetBit(Next_MASK);
    }

    /// <summary>
    /// The OR leaves the other bits alone: 0b001 with mask 0b100 becomes 0b101.
    /// </summary>
    private void SetBit(int mask) => State.SetValue(State.Value | mask, true);

    private void SendProgressEvent(string eventName) =>
        GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, eventName, new Dictionary<string, object> { ["level"] = ID });
}
