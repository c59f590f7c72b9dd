/*
 * Runs the real-name check on a stepped game loop and asserts which callback fires. Some tests
 * replace the static Transport with a RecordingPoster that gives a canned reply; the others leave
 * it and go to the loopback service, whose faults they switch. Verify starts the routine inside a
 * frame and steps the loop to its end, while Fail and Succeed append to _outcomes and
 * _callbackThreads for the asserts. Settings, transport and faults live outside the test instance,
 * so a test sets them before it calls Verify.
 */
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;
using Tessamoor.Game.Services;
using Tessamoor.Services.Faults;

namespace Tessamoor.Game.Tests.Services;

public sealed class RealNameVerificationTests : IClassFixture<LoopbackServices>, IDisposable
{
    private const string Name = "张三";
    /// <summary>
    /// Make builds the 17 digits 11 0105 19900515 123. Their weighted sum is 208, 208 % 11 is 10,
    /// and (12 - 10) % 11 gives the check character 2.
    /// </summary>
    private static readonly string Id = SyntheticIds.Make("19900515");

    private readonly LoopbackServices _services;
    private readonly GameHost _game = new();
    private readonly List<string> _outcomes = [];
    private readonly List<int> _callbackThreads = [];

    public RealNameVerificationTests(LoopbackServices services)
    {
        _services = services;
        // The service fixture is shared by the tests of this class, so a fault left on would leak
        // into the next one. It is cleared here and again in Dispose.
        _services.Running.Faults.Reset();
        GameSettings.Current = GameSettings.Current with { RealName = new RealNameSettings { ServiceAddress = services.BaseAddress } };
    }

    public void Dispose()
    {
        _services.Running.Faults.Reset();
        _game.Dispose();
    }

    [Fact]
    public void The_request_is_the_encrypted_form_with_its_members_in_order()
    {
        var poster = RecordingPoster.AnsweringJson("""{"code":0}""");
        RealNameVerification.Transport = poster;

        Verify();

        var (address, fields) = Assert.Single(poster.Requests);
        // The rooted path "/gss" replaces whatever path the base address has.
        Assert.Equal(new Uri(_services.BaseAddress, "/gss"), address);
        Assert.Equal(["m", "json_data"], fields.Select(f => f.Key));
        Assert.Equal("rna", fields[0].Value);
        // With three dollar signs a hole needs three braces, so the JSON's own {} and }} stay
        // literal text. The decrypted request is compared as a string, which makes member order
        // and number format count.
        Assert.Equal(
            $$$"""{"uid":5000,"app_id":"7e55a3007a6e0c1d2b3f4a50","channel":"douyin","real_name":"张三","id_card":"{{{Id}}}","game_type":2,"game_version":"1.0.0","device_data":{}}""",
            poster.SentJson());
    }

    /// <summary>
    /// The code may be the number 0 or 2 or the string "2". A fraction, null, a missing code, a
    /// reply that is no object and text that is no JSON end in the fail callback, not in an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0}""", "success")]
    [InlineData("""{"code":2,"msg":"ok"}""", "success")]
    [InlineData("""{"code":"2"}""", "success")]
    [InlineData("""{"code":1}""", "fail")]
    [InlineData("""{"code":1004,"msg":"invalid id number"}""", "fail")]
    [InlineData("""{"code":-2}""", "fail")]
    [InlineData("""{"code":2.5}""", "fail")]
    [InlineData("""{"code":null}""", "fail")]
    [InlineData("""{"msg":"ok"}""", "fail")]
    [InlineData("""[0]""", "fail")]
    [InlineData("""code 0""", "fail")]
    public void Only_code_0_or_2_of_a_readable_reply_is_a_success(string replyJson, string expected)
    {
        RealNameVerification.Transport = RecordingPoster.AnsweringJson(replyJson);

        Verify();

        Assert.Equal([expected], _outcomes);
    }

    /// <summary>
    /// The second row is properly encrypted, but under a different 16-character key. The last row
    /// fails in the transfer itself, so there is no body to decrypt.
    /// </summary>
    public static TheoryData<string, FormPostResult> UnreadableReplies => new()
    {
        { "not Base64", FormPostResult.Success("{\"code\":0}") },
        { "another key", FormPostResult.Success(AESEncrypt.Encrypt("""{"code":0}""", "another-key-16ch")) },
        { "empty body", FormPostResult.Success(string.Empty) },
        { "transfer failed", FormPostResult.Failure("HTTP 500") },
    };

    /// <summary>
    /// The first argument is just a label that tells the rows apart in the test report.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableReplies))]
    public void A_reply_that_cannot_be_read_is_a_failure(string _, FormPostResult reply)
    {
        RealNameVerification.Transport = RecordingPoster.Answering(reply);

        Verify();

        Assert.Equal(["fail"], _outcomes);
    }

    [Fact]
    public void The_service_accepts_a_valid_name_and_id_and_the_callback_runs_on_the_main_loop()
    {

        Verify();

        Assert.Equal(["success"], _outcomes);
        // The loop is stepped by the test's own thread, so an equal thread id shows that the
        // callback ran in a frame and not on a network thread.
        Assert.Equal([Environment.CurrentManagedThreadId], _callbackThreads);
    }

    [Fact]
    public void The_service_refusing_the_application_id_is_a_failure()
    {
        // The new settings object replaces the one from the constructor, so the address has to be
        // given again. The id has the accepted form, 24 lower-case hex digits, and thus gets past
        // the settings check to be refused by the service.
        GameSettings.Current = GameSettings.Current with { RealName = new RealNameSettings { ServiceAddress = _services.BaseAddress, AppId = "0123456789abcdef01234567" } };

        Verify();

        Assert.Equal(["fail"], _outcomes);
    }

    [Fact]
    public void A_service_error_status_is_a_failure()
    {
        _services.Running.Faults[ServiceEndpoint.RealName] = FaultMode.Fail;

        Verify();

        Assert.Equal(["fail"], _outcomes);
    }

    [Fact]
    public async Task An_unreachable_service_is_a_failure()
    {
        GameSettings.Current = GameSettings.Current with { RealName = new RealNameSettings { ServiceAddress = await LoopbackServices.StoppedAddressAsync() } };

        Verify();

        Assert.Equal(["fail"], _outcomes);
    }

    [Fact]
    public void A_cancelled_verification_runs_neither_callback()
    {
        // Hanging keeps the reply away, so the cancellation arrives while the request is still
        // open.
        _services.Running.Faults[ServiceEndpoint.RealName] = FaultMode.Hang;
        using var cancellation = new CancellationTokenSource();
        Task? routine = null;
        _game.RunInFrame(() => routine = RealNameVerification.RealNameVerify(Name, Id, Fail, Succeed, cancellation.Token));

        cancellation.Cancel();
        // Cancelling just signals the token; the loop must run on for the routine to notice it.
        // The three extra frames give a late callback the chance to show up.
        _game.StepUntil(() => routine!.IsCompleted);
        _game.StepFrames(3);

        // Cancellation ends the task as completed, not as cancelled or faulted, so a caller that
        // awaits it gets no exception.
        Assert.True(routine!.IsCompletedSuccessfully);
        Assert.Empty(_outcomes);
    }

    /// <summary>
    /// Each row breaks one setting: an id of 23 digits, upper-case hex, a key of 15 characters, a
    /// key of 16 characters that takes 17 bytes in UTF-8, and a scheme other than web.
    /// </summary>
    [Theory]
    [InlineData("https://verify.example/", "0123456789abcdef0123456", RealNameSettings.DefaultKey)]
    [InlineData("https://verify.example/", "0123456789ABCDEF01234567", RealNameSettings.DefaultKey)]
    [InlineData("https://verify.example/", RealNameSettings.DefaultAppId, "fifteen-chars15")]
    [InlineData("https://verify.example/", RealNameSettings.DefaultAppId, "sixteen-chars-é1")]
    [InlineData("ftp://verify.example/", RealNameSettings.DefaultAppId, RealNameSettings.DefaultKey)]
    public void Settings_the_service_cannot_work_with_are_refused_without_showing_the_key(string address, string appId, string key)
    {
        var settings = new RealNameSettings { ServiceAddress = new Uri(address), AppId = appId, Key = key };

        // The settings object is built outside the lambda, so the exception has to come from
        // assigning it to Current. The previous settings must stay in force afterwards.
        var error = Assert.Throws<ArgumentException>(() => GameSettings.Current = GameSettings.Current with { RealName = settings });

        Assert.NotSame(settings, GameSettings.Current.RealName);

        Assert.DoesNotContain(key, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(key, settings.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The routine starts inside a frame and is then stepped to its end. A refused or failed check
    /// must still complete the task normally, because failure is reported through the callback
    /// alone.
    /// </summary>
    private void Verify()
    {
        Task? routine = null;
        _game.RunInFrame(() => routine = RealNameVerification.RealNameVerify(Name, Id, Fail, Succeed));
        _game.StepUntil(() => routine!.IsCompleted);
        Assert.True(routine!.IsCompletedSuccessfully);
    }

    private void Fail()
    {
        _outcomes.Add("fail");
        _callbackThreads.Add(Environment.CurrentManagedThreadId);
    }

    private void Succeed()
    {
        _outcomes.Add("success");
        _callbackThreads.Add(Environment.CurrentManagedThreadId);
    }
}
