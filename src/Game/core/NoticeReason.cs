namespace Tessamoor.Game.Core;

/// <summary>Why start-up stopped; each reason has its own text on the notice panel.</summary>
public enum NoticeReason
{
    ServerTime,
    Download,
    Network,
}
