using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Core;
using Tessamoor.Game.Services;
using Tessamoor.Services.Faults;

namespace Tessamoor.Game.Tests.Services;

public sealed class RealNamePanelTests : IClassFixture<LoopbackServices>, IDisposable
{
    private const string Name = "李四";
    private static readonly DateTime Birth = new(2001, 7, 9);
    private static readonly string Id = SyntheticIds.Make(Birth);

    private readonly LoopbackServices _services;
    private readonly GameHost _game = new();
    private readonly CaptureSink _log = new();
    private readonly HttpService _http = new();
    private readonly RecordingPoster _poster;
    private readonly RealNamePanelScript _panel;
    private readonly List<DateTime> _verified = [];

    public RealNamePanelTests(LoopbackServices services)
    {
        _services = services;
        _services.Running.Faults.Reset();
        GameSettings.Current = GameSettings.Current with { RealName = new RealNameSettings { ServiceAddress = services.BaseAddress } };
        _poster = RecordingPoster.OverHttp(_http);
        RealNameVerification.Transport = _poster;
        _panel = PanelObjects.Create();
        _game.Step();
        _panel.ShowMain(_verified.Add);
    }

    public void Dispose()
    {
        _services.Running.Faults.Reset();
        _log.Dispose();
        _game.Dispose();
        _http.Dispose();
    }

    [Fact]
    public void ShowMainShowsOnlyTheInputPageWithItsErrorHidden()
    {
        _game.TypeAndVerify(_panel, Name, "bad");
        _panel.SceneObject.SetActive(false);

        _panel.ShowMain(_verified.Add);

        Assert.Equal("main", PanelObjects.VisiblePage(_panel));
        Assert.False(_panel.errorTextGo!.ActiveSelf);
    }

    [Fact]
    public void TryCloseShowsTheQuitPageBackReturnsToInputAndQuitQuits()
    {
        _game.Press(_panel.tryCloseButton!);
        Assert.Equal("close", PanelObjects.VisiblePage(_panel));

        _game.Press(_panel.backButton!);
        Assert.Equal("main", PanelObjects.VisiblePage(_panel));
        Assert.False(Application.QuitRequested);

        _game.Press(_panel.tryCloseButton!);
        _game.Press(_panel.closeButtons[0]);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void BackKeepsTheCallbackSoALaterVerificationStillReportsTheBirthDate()
    {
        _game.Press(_panel.tryCloseButton!);
        _game.Press(_panel.backButton!);

        VerifyAndWait(Name, Id);

        Assert.Equal([Birth], _verified);
    }

    [Fact]
    public void ShowRejectShowsOnlyTheRejectionPageWhoseOnlyWayOutIsQuitting()
    {
        _panel.ShowReject();

        Assert.Equal("reject", PanelObjects.VisiblePage(_panel));
        _game.Press(_panel.backButton!);
        _game.Press(_panel.verifyButton!);
        Assert.Equal("reject", PanelObjects.VisiblePage(_panel));
        Assert.False(Application.QuitRequested);

        _game.Press(_panel.closeButtons[1]);
        Assert.True(Application.QuitRequested);
    }

    public static TheoryData<string, string> BadEntries => new()
    {
        { Name, SyntheticIds.WithWrongCheck(Id) },
        { Name, string.Empty },
        { Name, Id + "0" },
        { "Li Si", Id },
        { "李\"四", Id },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void ABadNameOrIdShowsTheErrorForThreeSecondsAndSendsNothing(string name, string id)
    {
        _game.TypeAndVerify(_panel, name, id);

        Assert.True(_panel.errorTextGo!.ActiveSelf);
        Assert.False(_panel.verifying);
        _game.Host.StepSeconds(2.9);
        Assert.True(_panel.errorTextGo.ActiveSelf);
        _game.Host.StepSeconds(0.2);
        Assert.False(_panel.errorTextGo.ActiveSelf);
        Assert.Empty(_poster.Requests);
        Assert.Empty(_verified);
    }

    [Fact]
    public void AValidNameAndIdHideThePanelAndReportTheBirthDate()
    {
        VerifyAndWait(Name, Id);

        Assert.False(_panel.SceneObject.ActiveSelf);
        Assert.False(_panel.errorTextGo!.ActiveSelf);
        Assert.Single(_poster.Requests);
        Assert.Equal([Birth], _verified);
    }

    [Fact]
    public void TapsDuringARequestAreIgnored()
    {
        var held = new HeldPoster();
        RealNameVerification.Transport = held;
        _game.TypeAndVerify(_panel, Name, Id);
        _game.TypeAndVerify(_panel, Name, Id);
        _game.TypeAndVerify(_panel, Name, "bad");

        Assert.True(_panel.verifying);
        Assert.False(_panel.errorTextGo!.ActiveSelf);
        held.Answer(FormPostResult.Success(Tessamoor.Game.Save.AESEncrypt.Encrypt("""{"code":2}""", RealNameSettings.DefaultKey)));
        _game.StepUntil(() => !_panel.verifying);
        Assert.Equal(1, held.Requests);
        Assert.Equal([Birth], _verified);
    }

    [Fact]
    public void AServiceErrorShowsTheErrorAndLetsThePlayerTryAgain()
    {
        _services.Running.Faults[ServiceEndpoint.RealName] = FaultMode.Fail;
        VerifyAndWait(Name, Id);

        Assert.True(_panel.errorTextGo!.ActiveSelf);
        Assert.True(_panel.SceneObject.ActiveSelf);
        Assert.Empty(_verified);

        _services.Running.Faults.Reset();
        VerifyAndWait(Name, Id);

        Assert.Equal(2, _poster.Requests.Count);
        Assert.Equal([Birth], _verified);
    }

    [Fact]
    public async Task AnUnreachableServiceShowsTheErrorAndClearsVerifying()
    {
        GameSettings.Current = GameSettings.Current with { RealName = new RealNameSettings { ServiceAddress = await LoopbackServices.StoppedAddressAsync() } };

        VerifyAndWait(Name, Id);

        Assert.True(_panel.errorTextGo!.ActiveSelf);
        Assert.Equal("main", PanelObjects.VisiblePage(_panel));
        Assert.Empty(_verified);
    }

    [Fact]
    public void ARefusalCodeShowsTheError()
    {
        RealNameVerification.Transport = RecordingPoster.AnsweringJson("""{"code":1003}""");

        VerifyAndWait(Name, Id);

        Assert.True(_panel.errorTextGo!.ActiveSelf);
        Assert.Empty(_verified);
    }

    [Fact]
    public void AReplyArrivingAfterThePanelIsDestroyedRunsNoCallback()
    {
        var held = new HeldPoster();
        RealNameVerification.Transport = held;
        _game.TypeAndVerify(_panel, Name, Id);

        EngineObject.Destroy(_panel.SceneObject);
        _game.Step();
        held.Answer(FormPostResult.Success(Tessamoor.Game.Save.AESEncrypt.Encrypt("""{"code":0}""", RealNameSettings.DefaultKey)));
        _game.StepFrames(5);

        Assert.Equal(1, held.Requests);
        Assert.Empty(_verified);
    }

    [Fact]
    public void ASecondErrorShowsForItsOwnThreeSeconds()
    {
        _game.TypeAndVerify(_panel, Name, "bad");
        _game.Host.StepSeconds(2);
        _game.TypeAndVerify(_panel, Name, "bad");

        _game.Host.StepSeconds(2.9);
        Assert.True(_panel.errorTextGo!.ActiveSelf);
        _game.Host.StepSeconds(0.2);
        Assert.False(_panel.errorTextGo.ActiveSelf);
    }

    [Fact]
    public void NeitherTheNameNorTheIdNumberNorTheKeyIsLogged()
    {
        _services.Running.Faults[ServiceEndpoint.RealName] = FaultMode.Fail;
        VerifyAndWait(Name, Id);
        _services.Running.Faults.Reset();
        VerifyAndWait(Name, Id);

        Assert.NotEmpty(_log.Entries);
        foreach (var entry in _log.Entries)
        {
            Assert.DoesNotContain(Name, entry.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(Id[..17], entry.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(RealNameSettings.DefaultKey, entry.Message, StringComparison.Ordinal);
        }
    }

    private void VerifyAndWait(string name, string id)
    {
        _game.TypeAndVerify(_panel, name, id);
        _game.StepUntil(() => !_panel.verifying);
    }
}
