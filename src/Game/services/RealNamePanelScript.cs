using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Services;

/// <summary>
/// The real-name panel: the input page, the quit confirmation and the rejection page, and the verification of the
/// typed name and ID number. Only the birth date leaves the panel; the ID number is neither logged nor kept.
/// </summary>
public sealed class RealNamePanelScript : Behaviour
{
    public const double ErrorTextSeconds = 3;

    public SceneObject? mainPanel;
    public SceneObject? closePanel;
    public SceneObject? rejectPanel;
    public SceneObject? errorTextGo;
    public Button[] closeButtons = [];
    public Button? verifyButton;
    public Button? backButton;
    public Button? tryCloseButton;
    public InputField? nameFiled;
    public InputField? idFiled;
    public bool verifying;
    public Action<DateTime>? verifyCallback;

    private IDisposable? _errorHide;

    /// <summary>Shows the input page with its error text hidden, and remembers who to tell of a verified birth date.</summary>
    public void ShowMain(Action<DateTime>? callback)
    {
        verifyCallback = callback;
        ShowOnly(mainPanel);
        HideError();
    }

    public void ShowClose() => ShowOnly(closePanel);

    /// <summary>The final page: from here the player can only quit.</summary>
    public void ShowReject() => ShowOnly(rejectPanel);

    protected override void Awake()
    {
        foreach (var closeButton in closeButtons)
        {
            closeButton.OnClickAsObservable().Subscribe(_ => Application.Quit()).AddTo(this);
        }

        tryCloseButton?.OnClickAsObservable().Subscribe(_ => ShowClose()).AddTo(this);
        backButton?.OnClickAsObservable().Subscribe(_ => ShowMain(verifyCallback)).AddTo(this);
        verifyButton?.OnClickAsObservable().Subscribe(_ => Verify()).AddTo(this);
    }

    /// <summary>Checks the texts locally and, when they pass, asks the service; taps during a request are ignored.</summary>
    private void Verify()
    {
        if (verifying)
        {
            return;
        }

        var realName = nameFiled?.Text ?? string.Empty;
        var idNumber = idFiled?.Text ?? string.Empty;
        if (!RealNameAuthUtils.IsChinese(realName) || !RealNameAuthUtils.CheckIDCard18(idNumber, out var birth))
        {
            ShowError();
            return;
        }

        verifying = true;
        _ = VerifyAsync(realName, idNumber, birth);
    }

    private async Task VerifyAsync(string realName, string idNumber, DateTime birth)
    {
        await RealNameVerification.RealNameVerify(realName, idNumber, OnVerifyFailed, () => OnVerified(birth), DestroyCancellationToken);
    }

    private void OnVerifyFailed()
    {
        ShowError();
        verifying = false;
    }

    private void OnVerified(DateTime birth)
    {
        SceneObject.SetActive(false);
        verifying = false;
        try
        {
            verifyCallback?.Invoke(birth);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this, nameof(verifyCallback));
        }
    }

    private void ShowOnly(SceneObject? page)
    {
        SceneObject.SetActive(true);
        mainPanel?.SetActive(page == mainPanel);
        closePanel?.SetActive(page == closePanel);
        rejectPanel?.SetActive(page == rejectPanel);
    }

    // A new error restarts the count, so each error shows for the full time.
    private void ShowError()
    {
        _errorHide?.Dispose();
        errorTextGo?.SetActive(true);
        _errorHide = FrameStreams.Timer(ErrorTextSeconds, ignoreTimeScale: true).Subscribe(_ => HideError());
    }

    private void HideError()
    {
        _errorHide?.Dispose();
        _errorHide = null;
        errorTextGo?.SetActive(false);
    }

    protected override void OnDestroy() => _errorHide?.Dispose();
}
