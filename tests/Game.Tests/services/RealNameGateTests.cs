using System.Globalization;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;
using Tessamoor.Game.Services;
using Tessamoor.Game.Tests.Save;

namespace Tessamoor.Game.Tests.Services;

public sealed class RealNameGateTests : IDisposable
{
    private const string Name = "王五";
    private static readonly DateTime Tuesday2030 = new(2024, 5, 21, 20, 30, 0);
    private static readonly DateTime MinorBirth = new(2010, 2, 3);
    private static readonly DateTime AdultBirth = new(1990, 11, 12);

    private readonly TempSaveFolder _folder = new();
    private SaveStoreRun _run;
    private bool _verifiedStat;

    public RealNameGateTests() => _run = StartRun();

    public void Dispose()
    {
        _run.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AVerificationRecordsTheStatAndOnlyTheBirthDateAtOnceThenChecksPlayTime()
    {
        var panel = ShowGate();
        Assert.Equal("main", PanelObjects.VisiblePage(panel));

        var id = SyntheticIds.Make(MinorBirth);
        panel.OnVerifyButtonClick(Name, id);
        _run.Host.StepUntil(() => !panel.verifying);
        _run.Host.Step();

        Assert.True(_verifiedStat);
        Assert.Equal("reject", PanelObjects.VisiblePage(panel));
        var onDisk = _run.SystemMapOnDisk();
        Assert.True(onDisk.ContainsKey(RealNameGate.UserBirthdayKey));
        Assert.DoesNotContain(onDisk.Values, v => v.Contains(id[..17], StringComparison.Ordinal));
        Assert.DoesNotContain(onDisk.Keys, k => k.Contains(id[..17], StringComparison.Ordinal));
        Assert.DoesNotContain(onDisk.Values, v => v.Contains(Name, StringComparison.Ordinal));

        _run.Dispose();
        _run = StartRun();
        Assert.Equal(MinorBirth, SaveHandler.GetSystemData(RealNameGate.UserBirthdayKey, DateTime.MinValue));
    }

    [Fact]
    public void AVerifiedAdultPlaysOnWithThePanelHidden()
    {
        var panel = ShowGate();

        panel.OnVerifyButtonClick(Name, SyntheticIds.Make(AdultBirth));
        _run.Host.StepUntil(() => !panel.verifying);
        _run.Host.Host.StepSeconds(3600, delta: 0.25f);

        Assert.True(_verifiedStat);
        Assert.Equal("none", PanelObjects.VisiblePage(panel));
    }

    [Theory]
    [InlineData("1990-11-12", "none")]
    [InlineData("2010-02-03", "reject")]
    [InlineData(null, "reject")] // no stored date: the largest date, a minor
    public void ALaterStartChecksTheStoredBirthDateWithoutThePanel(string? storedBirth, string expectedPage)
    {
        _verifiedStat = true;
        if (storedBirth is not null)
        {
            SaveHandler.SetSystemData(RealNameGate.UserBirthdayKey, DateTime.Parse(storedBirth, CultureInfo.InvariantCulture), true);
        }

        var panel = ShowGate();
        _run.Host.Step();

        Assert.Equal(expectedPage, PanelObjects.VisiblePage(panel));
    }

    private RealNamePanelScript ShowGate()
    {
        var panel = PanelObjects.Create();
        _run.Host.Step();
        _ = RealNameGate.Start(panel);
        return panel;
    }

    private SaveStoreRun StartRun()
    {
        var run = new SaveStoreRun(_folder.Path);
        GateClock.Now = () => Tuesday2030;
        PlayTimeGate.holidayConfig = HolidayConfig.CreateFilled();
        RealNameGate.ReadVerifiedStat = () => _verifiedStat;
        RealNameGate.WriteVerifiedStat = value => _verifiedStat = value;
        RealNameVerification.Transport = RecordingPoster.AnsweringJson("""{"code":0}""");
        return run;
    }
}
