using System.Text.Json;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Save;
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;

namespace Tessamoor.Fuzz.Targets;

/// <summary>
/// The save file as the game reads it at start. "save-file" takes the file's raw bytes (the encrypted container);
/// "save" takes the decrypted content, sealed here with the game's own password so that mutations get past the
/// integrity check into the store's parsing and the game's reading of its maps and slots.
/// </summary>
internal static class SaveTargets
{
    // The game's built-in default password (its product name) and the device the seeds were saved on.
    private const string Password = "Tessamoor";
    private const string DeviceModel = "Desktop";

    private static readonly Lazy<string> Folder = new(Prepare);

    public static FuzzTarget File { get; } = new(
        "save-file",
        "the save file's container: header, key derivation count, integrity check, decryption, JSON object of keys",
        ReadRawFile,
        tree => tree.Files(tree.CorpusOf("save-file"), ".sav"));

    public static FuzzTarget Content { get; } = new(
        "save",
        "the game's start-up read of its save: the system map, each stored value, the temp slots",
        ReadSealedContent,
        tree => tree.Files(tree.CorpusOf("save"), ".json"));

    private static string SavePath => Path.Combine(Folder.Value, SaveStoreSettings.DefaultFileName);

    private static void ReadRawFile(ReadOnlySpan<byte> input)
    {
        var settings = new SaveFileSettings(Password) { FilePath = SavePath };
        Clear();
        System.IO.File.WriteAllBytes(SavePath, input.ToArray());
        SaveFile.ClearCache();
        try
        {
            foreach (var key in SaveFile.GetKeys(settings))
            {
                SaveFile.Load<JsonElement>(key, default, settings);
            }
        }
        catch (SaveFileCorruptException)
        {
            // The documented answer to a damaged file.
        }
    }

    private static void ReadSealedContent(ReadOnlySpan<byte> input)
    {
        Clear();
        System.IO.File.WriteAllBytes(SavePath, SaveFileCipher.Encrypt(input, Password, SaveFileSettings.DefaultKeyDerivationIterations));
        SaveFile.ClearCache();

        // Start-up must survive any file: a damaged one is moved aside and play starts fresh.
        SaveHandler.Initialize();
        foreach (var key in SaveFile.GetKeys(new SaveFileSettings(Password) { FilePath = SavePath }))
        {
            if (key.StartsWith(SaveHandler.TEMP_DATA_FILE_NAME + "_", StringComparison.Ordinal)
                && int.TryParse(key.AsSpan(SaveHandler.TEMP_DATA_FILE_NAME.Length + 1), out var slot))
            {
                SaveHandler.LoadTempData(slot);
            }
        }

        SaveHandler.UnloadTempData();
    }

    private static void Clear()
    {
        foreach (var file in Directory.EnumerateFiles(Folder.Value))
        {
            System.IO.File.Delete(file);
        }
    }

    private static string Prepare()
    {
        var folder = Directory.CreateTempSubdirectory("tessamoor-fuzz-save-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        var host = new HeadlessHost();
        GameHooks.Install(host.Loop);
        Application.Version = "1.0.0";
        Application.DeviceModel = DeviceModel;
        GameSettings.Current = GameSettings.Current with { Save = new SaveStoreSettings { DataFolder = folder, Password = Password } };
        return folder;
    }
}
