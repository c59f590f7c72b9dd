namespace Tessamoor.Services.Hosting;

/// <summary>Settings of the real-name verification service (<c>POST /gss</c>).</summary>
public sealed class RealNameOptions
{
    /// <summary>
    /// The shared AES-128 key: 16 ASCII characters, the same the game encrypts with.
    /// Override it outside development; it is never logged.
    /// </summary>
    public string Key { get; set; } = "tessamoor-rna-16";

    /// <summary>The application ID the game must send: 24 lowercase hexadecimal digits.</summary>
    public string AppId { get; set; } = "7e55a3007a6e0c1d2b3f4a50";

    /// <summary>Largest request body accepted, in bytes; larger bodies get 413.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>Attempts one client IP address may make per window.</summary>
    public int PermitLimit { get; set; } = 10;

    /// <summary>Length of the fixed rate-limit window.</summary>
    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(1);
}
