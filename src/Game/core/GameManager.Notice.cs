using System.Reactive.Disposables;
using System.Reactive.Linq;

namespace Tessamoor.Game.Core;

/// <summary>Why start-up stopped; each reason has its own text on the notice panel.</summary>
public enum NoticeReason
{
    ServerTime,
    Download,
    Network,
}

public partial class GameManager
{
    [NonSerialized]
    private readonly SerialDisposable _noticeWait = new();

    /// <summary>The text ids of the notice panel's message, by reason.</summary>
    public static string NoticeTextId(NoticeReason reason) => reason switch
    {
        NoticeReason.ServerTime => "ui.notice.serverTime",
        NoticeReason.Download => "ui.notice.download",
        _ => "ui.notice.network",
    };

    /// <summary>
    /// Shows the notice and waits for one tap on retry; the retry runs once the panel's hide animation has ended.
    /// A later failure replaces the wait, so one tap never runs two retries.
    /// </summary>
    private void ShowNoticeWithRetry(NoticeReason reason, Action retry)
    {
        var info = _noticePanelInfo;
        if (info.Message is { } message)
        {
            message.Text = GetMls(NoticeTextId(reason));
        }

        var panel = info.Base ?? throw new InvalidOperationException("The game manager's notice panel has no activation animation (NoticePanelInfo.Base).");
        var wait = new CompositeDisposable { panel.SetActive(true).Subscribe() };
        if (info.RetryButton is { } retryButton)
        {
            wait.Add(retryButton.OnClickAsObservable().Take(1)
                .SelectMany(_ => panel.SetActive(false).LastOrDefaultAsync())
                .Subscribe(_ => retry()));
        }

        _noticeWait.Disposable = wait;
    }
}
