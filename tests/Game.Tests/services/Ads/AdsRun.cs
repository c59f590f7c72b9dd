using Tessamoor.Engine.Logging;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Ads.StandIn;

namespace Tessamoor.Game.Tests.Services.Ads;

/// <summary>
/// The game started on the headless host with the stand-in ad network answering at once from its own thread; the
/// journal records music pauses and resumes and the callbacks in the order they ran.
/// </summary>
public sealed class AdsRun : IDisposable
{
    /// <param name="start">False to set the platform (screen, banner size) first: the host starts from clean state.</param>
    public AdsRun(StandInAdSettings? network = null, TopOnSettings? adapter = null, bool start = true)
    {
        Game = new GameHost();
        Log = new CaptureSink();
        GameSettings.Current = GameSettings.Current with { AdsStandIn = network ?? new StandInAdSettings { LoadDelay = TimeSpan.Zero, VideoSeconds = 2f } };
        if (adapter is not null)
        {
            GameSettings.Current = GameSettings.Current with { Ads = adapter };
        }

        AdBackgroundMusic.Pause = () => Journal.Add("pause");
        AdBackgroundMusic.Resume = () => Journal.Add("resume");
        if (start)
        {
            Start();
        }
    }

    /// <summary>The first frame, which runs the start-up hooks, and the network's first reports.</summary>
    public void Start()
    {
        Game.Step();
        Settle();
    }

    public GameHost Game { get; }

    public CaptureSink Log { get; }

    public List<string> Journal { get; } = [];

    public Action Note(string what) => () => Journal.Add(what);

    /// <summary>Steps until every report of the network has come through the dispatcher and been handled.</summary>
    public void Settle()
    {
        for (var i = 0; i < 100; i++)
        {
            TopOnStandIn.WhenReported.Wait(TimeSpan.FromSeconds(10));
            Game.Step();

            // Completion first: a finished report has posted its work before it completes.
            if (TopOnStandIn.WhenReported.IsCompleted && MainThreadDispatcher.PendingCount == 0)
            {
                return;
            }
        }

        Assert.Fail("The ad network kept reporting.");
    }

    public void Seconds(double seconds)
    {
        Game.Host.StepSeconds(seconds, 0.25f);
        Settle();
    }

    public void Press(Button button)
    {
        Game.RunInFrame(button.Press);
        Settle();
    }

    public void InFrame(Action action)
    {
        Game.RunInFrame(action);
        Settle();
    }

    /// <summary>Plays the pretend video to its end, so the reward is earned and the close button is enabled.</summary>
    public RewardedVideoOverlay WatchToTheEnd()
    {
        var overlay = Assert.IsType<RewardedVideoOverlay>(ATRewardedVideo.Playing);
        Seconds(GameSettings.Current.AdsStandIn.VideoSeconds + 0.5);
        Assert.True(overlay.Rewarded);
        return overlay;
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}
