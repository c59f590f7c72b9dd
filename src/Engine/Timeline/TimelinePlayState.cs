/*
 * Names the states that decide whether TimelinePlayer starts, resumes, pauses or ticks.
 */
namespace Tessamoor.Engine.Timeline;

public enum TimelinePlayState
{
    Stopped,
    Playing,
    Paused,
}
