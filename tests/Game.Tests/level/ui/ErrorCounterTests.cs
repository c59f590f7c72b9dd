/*
 * Checks the counter of wrong taps: how it counts down, when it asks for an interstitial and how
 * it fades in. The constructor hooks the ad manager so that an ad is reported ready and requested
 * placements land in a list. Each test then installs a config with its own limit and places the
 * counter through the Counter helper.
 */
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Services.Ads;

namespace Tessamoor.Game.Tests.Level.UI;

public sealed class ErrorCounterTests : IDisposable
{
    private readonly LevelUiWorld _world = new();
    private readonly List<string> _interstitials = [];

    public ErrorCounterTests()
    {
        AdvertismentManager.FVReadyFunc += () => true;
        AdvertismentManager.ShowFVAction += _interstitials.Add;
    }

    public void Dispose() => _world.Dispose();

    private ErrorCounterScript Counter(int interstitalErrorCount)
    {
        // The config goes in before the counter is placed, so that its first text already shows
        // the limit.
        GameConfigs.Install(new GameConfig { EnableErrorInterstitial = true, InterstitalErrorCount = interstitalErrorCount });
        return _world.Place<ErrorCounterScript>("ErrorCounter");
    }

    [Fact]
    public void With_three_the_wrong_taps_show_two_one_then_an_interstitial_and_three_again()
    {
        var counter = Counter(3);
        Assert.Equal("3", counter.counterText!.Text);
        Assert.False(counter.SceneObject.ActiveSelf);

        var shown = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            counter.ChangeCount();
            shown.Add(counter.counterText.Text);
        }

        // From 3 the taps give 2 and 1; the third uses up the count, asks for the ad and starts
        // again at 3, and the fourth gives 2.
        Assert.Equal(["2", "1", "3", "2"], shown);
        Assert.Equal(["LevelErrorClick"], _interstitials);
    }

    [Fact]
    public void With_zero_the_counter_shows_zero_and_every_wrong_tap_asks_for_an_interstitial()
    {
        var counter = Counter(0);

        counter.ChangeCount();
        counter.ChangeCount();

        Assert.Equal("0", counter.counterText!.Text);
        Assert.Equal(["LevelErrorClick", "LevelErrorClick"], _interstitials);
    }

    [Fact]
    public void Showing_fades_the_counter_in()
    {
        var counter = Counter(3);
        var group = counter.GetComponent<Engine.UI.CanvasGroup>()!;

        var shown = _world.InFrame(counter.Show);
        Assert.True(counter.SceneObject.ActiveSelf);
        Assert.True(group.Alpha < 0.5f);
        _world.StepUntil(_world.Time + 0.4);

        Assert.True(shown.IsCompletedSuccessfully);
        Assert.Equal(1f, group.Alpha);
    }
}
