/*
 * Follows RealNameGate from the panel through verification to the play-time check, and then into a
 * later session. Each StatsRun acts as one session on the same temporary folder, so a second run
 * sees just what the first one saved. StartRun sets the clock to a time at which a minor is
 * rejected and an adult is not, so the visible page shows how the gate judged the birth date.
 * Verification is answered by a canned poster.
 */
using System.Globalization;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;
using Tessamoor.Game.Services;
using Tessamoor.Game.Stats;
using Tessamoor.Game.Tests.Stats;

namespace Tessamoor.Game.Tests.Services;

public sealed class RealNameGateTests : IDisposable
{
    private const string Name = "王五";
    /// <summary>
    /// The hour would be allowed, but the day is an ordinary Tuesday, so a minor is rejected at
    /// once.
    /// </summary>
    private static readonly DateTime Tuesday2030 = new(2024, 5, 21, 20, 30, 0);
    private static readonly DateTime MinorBirth = new(2010, 2, 3);
    private static readonly DateTime AdultBirth = new(1990, 11, 12);

    private readonly TempSaveFolder _folder = new();
    private StatsRun _run;

    public RealNameGateTests() => _run = StartRun();

    public void Dispose()
    {
        _run.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_verification_records_the_stat_and_only_the_birth_date_at_once_then_checks_play_time()
    {
        var panel = ShowGate();
        Assert.Equal("main", PanelObjects.VisiblePage(panel));

        var id = SyntheticIds.Make(MinorBirth);
        _run.Host.TypeAndVerify(panel, Name, id);
        // The reply is handled in later frames, so the test steps until verifying clears, and one
        // frame more before it reads the page.
        _run.Host.StepUntil(() => !panel.verifying);
        _run.Host.Step();

        Assert.True(StatsManager.GetBoolStatsValue(StatsType.RealNameVerified));
        Assert.Equal("reject", PanelObjects.VisiblePage(panel));
        // Read while the run is still open, which proves that the birth date is written at once
        // and not when the session closes.
        var onDisk = SystemMapOnDisk();
        Assert.True(onDisk.ContainsKey(RealNameGate.UserBirthdayKey));
        // The check character is left off, so the number is found even if it was stored without it
        // or with it in another case.
        Assert.DoesNotContain(onDisk.Values, v => v.Contains(id[..17], StringComparison.Ordinal));
        Assert.DoesNotContain(onDisk.Keys, k => k.Contains(id[..17], StringComparison.Ordinal));
        Assert.DoesNotContain(onDisk.Values, v => v.Contains(Name, StringComparison.Ordinal));

        _run.Dispose();
        // Assigned to the field so that Dispose closes the new run; the old one is closed already.
        _run = StartRun();
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.RealNameVerified));
        Assert.Equal(MinorBirth, SaveHandler.GetSystemData(RealNameGate.UserBirthdayKey, DateTime.MinValue));
    }

    [Fact]
    public void A_verified_adult_plays_on_with_the_panel_hidden()
    {
        var panel = ShowGate();

        _run.Host.TypeAndVerify(panel, Name, SyntheticIds.Make(AdultBirth));
        _run.Host.StepUntil(() => !panel.verifying);
        // An hour from 20:30 passes 21:00, so a rejection set for the end of the allowed hour
        // would show as well.
        _run.Pass(3600);

        Assert.True(StatsManager.GetBoolStatsValue(StatsType.RealNameVerified));
        Assert.Equal("none", PanelObjects.VisiblePage(panel));
    }

    [Theory]
    [InlineData("1990-11-12", "none")]
    [InlineData("2010-02-03", "reject")]
    [InlineData(null, "reject")] // no stored date: the largest date, a minor
    public void A_later_start_checks_the_stored_birth_date_without_the_panel(string? storedBirth, string expectedPage)
    {
        // Set directly, so the gate takes the path of a returning player and no verification is
        // needed.
        StatsManager.SetBoolStatsValue(StatsType.RealNameVerified, true);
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
        // The result is discarded, so tests learn the outcome by stepping frames and looking at
        // the panel and the saved data.
        _ = RealNameGate.Start(panel);
        return panel;
    }

    /// <summary>The decrypted system map as the file holds it, read through a copy so the store's cache stays untouched.</summary>
    private Dictionary<string, string> SystemMapOnDisk()
    {
        var copy = Path.Combine(_folder.Path, "inspect.sav");
        File.Copy(Path.Combine(_folder.Path, SaveStoreSettings.DefaultFileName), copy);
        var settings = new Engine.Save.SaveFileSettings("Tessamoor") { FilePath = copy };
        try
        {
            return Engine.Save.SaveFile.Load<Dictionary<string, string>>(SaveHandler.SYS_DATA_FILE_NAME, [], settings);
        }
        finally
        {
            // Each call uses the same copy path. The cached content must go, or a second call
            // could return old data, and the file must go, because File.Copy throws when its
            // target exists.
            Engine.Save.SaveFile.ClearCache(settings);
            File.Delete(copy);
        }
    }

    /// <summary>
    /// Runs in the constructor and again for a second session; the holiday config and the transport
    /// are static, so both are set each time.
    /// </summary>
    private StatsRun StartRun()
    {
        var run = new StatsRun(_folder.Path);
        run.Start(Tuesday2030);
        PlayTimeGate.holidayConfig = HolidayConfig.CreateFilled();
        RealNameVerification.Transport = RecordingPoster.AnsweringJson("""{"code":0}""");
        return run;
    }
}
