/*
 * Checks that start-up survives stored values it can't decode. Each test uses a first run to write
 * a save file and closes it, then opens a second run on the same folder and expects defaults
 * instead of an exception. SaveFile's cache is cleared in between, so that the second run really
 * reads the file.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Save;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests.Save;

/// <summary>A file that passes its checks can still hold values that do not decode; start-up must not end on one.</summary>
public sealed class UnreadableValueTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The first two fail before decryption: one is not base64, the other is 20 characters or 15
    /// bytes, short of a 16-byte block. Text after "encrypted:" is encrypted properly, so it fails
    /// later, as JSON or as a list.
    /// </summary>
    public static TheoryData<string> BrokenValues => new()
    {
        "not base64!",
        "AAAAAAAAAAAAAAAAAAAA",
        "encrypted:null",
        "encrypted:{\"not\":\"a list\"}",
        "encrypted:[1, 2",
    };

    [Theory]
    [MemberData(nameof(BrokenValues))]
    public void A_stored_value_that_does_not_decode_reads_as_its_default_and_start_up_goes_on(string broken)
    {
        using (var first = new SaveStoreRun(_folder.Path))
        {
            SaveHandler.SetSystemData("lv01", 3, true);
            first.Host.Step();
            var text = broken.StartsWith("encrypted:", StringComparison.Ordinal) ? SaveHandler.EncryptString(broken["encrypted:".Length..], "__pv") : broken;
            var sys = first.SystemMapOnDisk();
            sys["__pv"] = text;
            // Saving through SaveFile with the run's own settings keeps the file itself valid;
            // only the one value inside is broken.
            SaveFile.Save("sys", sys, first.FileSettings);
        }

        SaveFile.ClearCache();
        using var second = new SaveStoreRun(_folder.Path, version: "1.1.0");

        // The broken list reads as empty and start-up then adds the running version, leaving one
        // entry.
        Assert.Equal(["1.1.0"], SaveHandler.GetSystemData<List<string>>("__pv", []));
        Assert.Equal(3, SaveHandler.GetSystemData("lv01", 0));
        // JSON null decodes without an error, so no log entry is demanded for it.
        if (broken != "encrypted:null")
        {
            Assert.Contains(second.Log.Messages(LogLevel.Error), m => m.Contains("\"__pv\" cannot be read", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_save_from_another_device_starts_without_crashing_and_keeps_its_file()
    {
        using (var phone = new SaveStoreRun(_folder.Path, deviceModel: "Phone"))
        {
            SaveHandler.SetSystemData("LastEnterLevel", "lv05", true);
            phone.Host.Step();
        }

        SaveFile.ClearCache();
        // The device model feeds the encryption's IV, so another model can't read the phone's
        // values and gets the default.
        using var desktop = new SaveStoreRun(_folder.Path, deviceModel: "Desktop");

        Assert.Equal("none", SaveHandler.GetSystemData("LastEnterLevel", "none"));
        Assert.True(File.Exists(desktop.FilePath));
    }
}
