/*
 * Plays the pretend video and reports its progress to the network through VideoReports. Open
 * builds the window, and Update then reports the start, runs the countdown and grants the reward.
 * Both buttons lead to Close, which destroys the window and reports the end whether or not a
 * reward was earned.
 */
using System.Globalization;
using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>
/// The pretend video: a full-window card with the game's own promotion and a countdown. The reward is earned when
/// the countdown ends, which also enables the close button; skipping before that closes without a reward.
/// </summary>
public sealed class RewardedVideoOverlay : Behaviour
{
    private ATRewardedVideo.VideoReports? _reports;
    private Label? _countdown;
    private Button? _close;
    private Button? _skip;
    private float _remaining;
    /// <summary>
    /// Starts at a value no countdown can have, so the first ShowCountdown writes its text even
    /// when the time is 0.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _started;
    private bool _closed;

    public bool Rewarded { get; private set; }

    public float RemainingSeconds => _remaining;

    public Button CloseButton => _close ?? throw new InvalidOperationException("The overlay is not built.");

    public Button SkipButton => _skip ?? throw new InvalidOperationException("The overlay is not built.");

    public string CountdownText => _countdown?.Text ?? string.Empty;

    internal static RewardedVideoOverlay Open(StandInAdSettings settings, ATRewardedVideo.VideoReports reports)
    {
        var root = AdUi.RootCanvas("RewardedVideo", AdUi.VideoSortingOrder, scaleWithScreen: true);
        var overlay = root.AddComponent<RewardedVideoOverlay>();
        overlay._reports = reports;
        // A negative duration counts as zero, which earns the reward in the first Update.
        overlay._remaining = Math.Max(0f, settings.VideoSeconds);
        overlay.Build(settings);
        return overlay;
    }

    private void Build(StandInAdSettings settings)
    {
        // The backdrop takes every tap, so nothing of the game underneath reacts while the video shows.
        var backdrop = AdUi.Stretch("Backdrop", Transform);
        AdUi.Fill(backdrop, AdUi.Backdrop, blocksTaps: true);

        var card = AdUi.Rect("Card", backdrop, new Vector2(860f, 1120f));
        AdUi.Fill(card, AdUi.Card, blocksTaps: true);
        var tag = AdUi.Rect("Tag", card, new Vector2(120f, 56f), new Vector2(-340f, 500f));
        AdUi.Fill(tag, AdUi.Accent);
        AdUi.Text(AdUi.Stretch("Text", tag), "广告", 32f, Color.White);
        AdUi.Text(AdUi.Rect("Title", card, new Vector2(760f, 110f), new Vector2(0f, 330f)), settings.PromoTitle, 60f, AdUi.Ink);
        var promo = AdUi.Text(AdUi.Rect("Promo", card, new Vector2(720f, 360f), new Vector2(0f, 60f)), settings.PromoText, 40f, AdUi.Ink);
        promo.HorizontalOverflow = HorizontalWrapMode.Wrap;
        promo.LineSpacing = 1.3f;
        _countdown = AdUi.Text(AdUi.Rect("Countdown", card, new Vector2(720f, 70f), new Vector2(0f, -230f)), string.Empty, 38f, AdUi.Muted);

        _close = AdUi.Button(AdUi.Rect("Close", card, new Vector2(360f, 110f), new Vector2(0f, -420f)), "关闭", 44f, AdUi.ButtonFill, Close);
        // Disabled until the reward is earned; until then the skip button is the way out.
        _close.Interactable = false;
        _skip = AdUi.Button(AdUi.Rect("Skip", card, new Vector2(200f, 64f), new Vector2(300f, 500f)), "跳过", 30f, AdUi.Muted, Close);
        ShowCountdown();
    }

    protected override void Update()
    {
        // The start is reported from the first Update, not from Open, so the cached video is used
        // up only once the window really runs. It also puts the start ahead of the reward in the
        // worker's queue, even for a zero-length video.
        if (!_started)
        {
            _started = true;
            _reports?.Started();
        }

        // After the reward the window just waits for the player to close it; this return also
        // keeps the reward from being reported twice.
        if (Rewarded)
        {
            return;
        }

        // Uses unscaled time, so changing the game's time scale neither stalls nor speeds up the
        // countdown.
        _remaining = Math.Max(0f, _remaining - GameLoop.RequireCurrent.Clock.UnscaledDeltaTime);
        if (_remaining > 0f)
        {
            ShowCountdown();
            return;
        }

        Rewarded = true;
        _close!.Interactable = true;
        // With the skip button gone, leaving is possible only through the close button, after the
        // reward.
        _skip!.SceneObject.SetActive(false);
        _countdown!.Text = "奖励已获得，可以关闭了";
        _reports?.Rewarded();
    }

    /// <summary>
    /// Rounds up, so 14.2 seconds left reads as 15 and 0.1 as 1; the text does not reach 0 while
    /// time remains.
    /// </summary>
    private void ShowCountdown()
    {
        // Rebuilt only when the whole second changes, not every frame.
        var seconds = (int)MathF.Ceiling(_remaining);
        if (seconds == _shownSeconds || _countdown is null)
        {
            return;
        }

        _shownSeconds = seconds;
        _countdown.Text = string.Create(CultureInfo.InvariantCulture, $"{seconds} 秒后获得奖励");
    }

    private void Close()
    {
        // A second tap must not report another close.
        if (_closed)
        {
            return;
        }

        _closed = true;
        // Once destroyed, the window no longer counts as ATRewardedVideo.Playing, so another video
        // can be shown.
        Destroy(SceneObject);
        _reports?.Closed();
    }
}
