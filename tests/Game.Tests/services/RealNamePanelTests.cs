/*
 * Drives the real-name panel through its buttons and text fields, then checks the visible page,
 * the error, the requests sent and the birth dates reported. The constructor shows the input page
 * with _verified.Add as callback, and every test starts from there. By default a RecordingPoster
 * sends over HTTP to loopback servers shared by the whole class; some tests replace it with a
 * HeldPoster or a canned answer. The servers outlive each test, so their faults are reset both
 * before and after it.
 */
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
    /// <summary>
    /// Static fields are initialised in the order they are written, so Birth must stay above this
    /// line, or the number would be made from the default date.
    /// </summary>
    private static readonly string Id = SyntheticIds.Make(Birth);

    private readonly LoopbackServices _services;
    private readonly GameHost _game = new();
    private readonly CaptureSink _log = new();
    private readonly HttpService _http = new();
    private readonly RecordingPoster _poster;
    private readonly RealNamePanelScript _panel;
    /// <summary>
    /// Collects every reported date, so a missing callback and a repeated one both show up in the
    /// comparisons.
    /// </summary>
    private readonly List<DateTime> _verified = [];

    public RealNamePanelTests(LoopbackServices services)
    {
        _services = services;
        _services.Running.Faults.Reset();
        // The port is known only once the servers run, so the address is set here, before any
        // request is made.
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
        // The game goes before the HTTP service that its transport posts through.
        _game.Dispose();
        _http.Dispose();
    }

    [Fact]
    public void Show_main_shows_only_the_input_page_with_its_error_hidden()
    {
        // Raises the error and hides the panel while it shows, so ShowMain has something to clear.
        _game.TypeAndVerify(_panel, Name, "bad");
        _panel.SceneObject.SetActive(false);

        _panel.ShowMain(_verified.Add);

        Assert.Equal("main", PanelObjects.VisiblePage(_panel));
        Assert.False(_panel.errorTextGo!.ActiveSelf);
    }

    [Fact]
    public void Try_close_shows_the_quit_page_back_returns_to_input_and_quit_quits()
    {
        _game.Press(_panel.tryCloseButton!);
        Assert.Equal("close", PanelObjects.VisiblePage(_panel));

        _game.Press(_panel.backButton!);
        Assert.Equal("main", PanelObjects.VisiblePage(_panel));
        Assert.False(Application.QuitRequested);

        _game.Press(_panel.tryCloseButton!);
        // Index 0 is the quit button of the confirmation page and index 1 that of the rejection
        // page, as PanelObjects builds them.
        _game.Press(_panel.closeButtons[0]);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Back_keeps_the_callback_so_a_later_verification_still_reports_the_birth_date()
    {
        _game.Press(_panel.tryCloseButton!);
        _game.Press(_panel.backButton!);

        VerifyAndWait(Name, Id);

        Assert.Equal([Birth], _verified);
    }

    [Fact]
    public void Show_reject_shows_only_the_rejection_page_whose_only_way_out_is_quitting()
    {
        _panel.ShowReject();

        Assert.Equal("reject", PanelObjects.VisiblePage(_panel));
        // Back and verify belong to the two hidden pages; pressing them must neither change the
        // page nor quit.
        _game.Press(_panel.backButton!);
        _game.Press(_panel.verifyButton!);
        Assert.Equal("reject", PanelObjects.VisiblePage(_panel));
        Assert.False(Application.QuitRequested);

        _game.Press(_panel.closeButtons[1]);
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// The first three rows fail by the number alone: a wrong check character, no text, and 19
    /// characters. The last two pair a valid number with a name that has Latin letters or a
    /// quotation mark.
    /// </summary>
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
    public void A_bad_name_or_id_shows_the_error_for_three_seconds_and_sends_nothing(string name, string id)
    {
        _game.TypeAndVerify(_panel, name, id);

        Assert.True(_panel.errorTextGo!.ActiveSelf);
        Assert.False(_panel.verifying);
        // 2.9 seconds and then 0.2 more fall on either side of the three-second limit, with room
        // for the length of a frame.
        _game.Host.StepSeconds(2.9);
        Assert.True(_panel.errorTextGo.ActiveSelf);
        _game.Host.StepSeconds(0.2);
        Assert.False(_panel.errorTextGo.ActiveSelf);
        // The entry is refused before the transport is called, so the recording poster saw
        // nothing.
        Assert.Empty(_poster.Requests);
        Assert.Empty(_verified);
    }

    [Fact]
    public void A_valid_name_and_id_hide_the_panel_and_report_the_birth_date()
    {
        VerifyAndWait(Name, Id);

        Assert.False(_panel.SceneObject.ActiveSelf);
        Assert.False(_panel.errorTextGo!.ActiveSelf);
        Assert.Single(_poster.Requests);
        Assert.Equal([Birth], _verified);
    }

    [Fact]
    public void Taps_during_a_request_are_ignored()
    {
        // Leaves the first request open for as long as the test needs, so the later taps surely
        // fall within it.
        var held = new HeldPoster();
        RealNameVerification.Transport = held;
        _game.TypeAndVerify(_panel, Name, Id);
        _game.TypeAndVerify(_panel, Name, Id);
        // Even a bad number must not raise the error now, which shows that the tap is dropped
        // before the entry is checked.
        _game.TypeAndVerify(_panel, Name, "bad");

        Assert.True(_panel.verifying);
        Assert.False(_panel.errorTextGo!.ActiveSelf);
        // The reply body has to be encrypted, as the client expects it. Code 2 counts as a success
        // here, just like code 0 elsewhere.
        held.Answer(FormPostResult.Success(Tessamoor.Game.Save.AESEncrypt.Encrypt("""{"code":2}""", RealNameSettings.DefaultKey)));
        _game.StepUntil(() => !_panel.verifying);
        Assert.Equal(1, held.Requests);
        Assert.Equal([Birth], _verified);
    }

    [Fact]
    public void A_service_error_shows_the_error_and_lets_the_player_try_again()
    {
        _services.Running.Faults[ServiceEndpoint.RealName] = FaultMode.Fail;
        VerifyAndWait(Name, Id);

        Assert.True(_panel.errorTextGo!.ActiveSelf);
        Assert.True(_panel.SceneObject.ActiveSelf);
        Assert.Empty(_verified);

        _services.Running.Faults.Reset();
        VerifyAndWait(Name, Id);

        // The failed attempt was sent too, so two requests stand against a single reported date.
        Assert.Equal(2, _poster.Requests.Count);
        Assert.Equal([Birth], _verified);
    }

    [Fact]
    public async Task An_unreachable_service_shows_the_error_and_clears_verifying()
    {
        // Replaces the address set by the constructor with one where nothing listens, so the
        // connection itself fails, unlike a fault reply from a running server.
        GameSettings.Current = GameSettings.Current with { RealName = new RealNameSettings { ServiceAddress = await LoopbackServices.StoppedAddressAsync() } };

        VerifyAndWait(Name, Id);

        Assert.True(_panel.errorTextGo!.ActiveSelf);
        Assert.Equal("main", PanelObjects.VisiblePage(_panel));
        Assert.Empty(_verified);
    }

    [Fact]
    public void A_refusal_code_shows_the_error()
    {
        // The post succeeds and the reply can be read; the code inside it alone makes this a
        // refusal.
        RealNameVerification.Transport = RecordingPoster.AnsweringJson("""{"code":1003}""");

        VerifyAndWait(Name, Id);

        Assert.True(_panel.errorTextGo!.ActiveSelf);
        Assert.Empty(_verified);
    }

    [Fact]
    public void A_reply_arriving_after_the_panel_is_destroyed_runs_no_callback()
    {
        var held = new HeldPoster();
        RealNameVerification.Transport = held;
        _game.TypeAndVerify(_panel, Name, Id);

        EngineObject.Destroy(_panel.SceneObject);
        // The frame is stepped before the answer is given, so the reply finds the panel already
        // destroyed. The five frames afterwards give a late continuation time to run, so an
        // unwanted callback would be caught.
        _game.Step();
        held.Answer(FormPostResult.Success(Tessamoor.Game.Save.AESEncrypt.Encrypt("""{"code":0}""", RealNameSettings.DefaultKey)));
        _game.StepFrames(5);

        Assert.Equal(1, held.Requests);
        Assert.Empty(_verified);
    }

    [Fact]
    public void A_second_error_shows_for_its_own_three_seconds()
    {
        _game.TypeAndVerify(_panel, Name, "bad");
        _game.Host.StepSeconds(2);
        _game.TypeAndVerify(_panel, Name, "bad");

        // This is 4.9 seconds after the first error and 2.9 after the second. The first error's
        // timer would have ended at 3 seconds, so it must not hide the second error early.
        _game.Host.StepSeconds(2.9);
        Assert.True(_panel.errorTextGo!.ActiveSelf);
        _game.Host.StepSeconds(0.2);
        Assert.False(_panel.errorTextGo.ActiveSelf);
    }

    [Fact]
    public void Neither_the_name_nor_the_id_number_nor_the_key_is_logged()
    {
        // One failed and one successful attempt, so the log lines of both paths are searched.
        _services.Running.Faults[ServiceEndpoint.RealName] = FaultMode.Fail;
        VerifyAndWait(Name, Id);
        _services.Running.Faults.Reset();
        VerifyAndWait(Name, Id);

        // Without any entries the loop below would pass without checking anything.
        Assert.NotEmpty(_log.Entries);
        foreach (var entry in _log.Entries)
        {
            Assert.DoesNotContain(Name, entry.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(Id[..17], entry.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(RealNameSettings.DefaultKey, entry.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Needs a transport that answers by itself; with a HeldPoster the wait would run out and fail
    /// the test. StepUntil looks at the condition before stepping, so this relies on verifying
    /// being set within the frame that presses the button.
    /// </summary>
    private void VerifyAndWait(string name, string id)
    {
        _game.TypeAndVerify(_panel, name, id);
        _game.StepUntil(() => !_panel.verifying);
    }
}
