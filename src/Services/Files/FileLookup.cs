namespace Tessamoor.Services.Files;

/// <summary>The outcome of mapping a request path onto a served folder.</summary>
internal enum FileLookup
{
    /// <summary>A regular file inside the folder.</summary>
    Found,

    /// <summary>No such file (directories count as missing: there is no listing).</summary>
    NotFound,

    /// <summary>The path is malformed or would leave the folder.</summary>
    Rejected,
}
