using Tessamoor.Engine.Save;

namespace Tessamoor.Engine.Tests.Save;

/// <summary>A fresh folder for one test's save files, removed afterwards.</summary>
public sealed class TempSaveFolder : IDisposable
{
    public TempSaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessamoor-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Settings for a file in this folder; a few iterations keep the tests quick.</summary>
    public SaveFileSettings Settings(string password = "Tessamoor", string fileName = "test.sav") =>
        new(password) { DataFolderOverride = Path, FilePath = fileName, KeyDerivationIterations = 1000 };

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
