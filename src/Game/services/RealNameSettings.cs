using System.Text;

namespace Tessamoor.Game.Services;

/// <summary>Build settings of the verification service the gate talks to. The key is never logged or shown.</summary>
public sealed class RealNameSettings
{
    public const string DefaultKey = "tessamoor-rna-16";
    public const string DefaultAppId = "7e55a3007a6e0c1d2b3f4a50";

    /// <summary>The standalone services' address; the program points it at the services it starts.</summary>
    public static readonly Uri DefaultServiceAddress = new("http://127.0.0.1:5170/");

    /// <summary>Base address of the verification service; the request goes to "/gss" on it.</summary>
    public Uri ServiceAddress { get; init; } = DefaultServiceAddress;

    /// <summary>The service's application ID: 24 lowercase hexadecimal digits.</summary>
    public string AppId { get; init; } = DefaultAppId;

    /// <summary>The shared AES-128 key: 16 ASCII characters.</summary>
    public string Key { get; init; } = DefaultKey;

    /// <exception cref="ArgumentException">A setting the service cannot work with.</exception>
    public void Validate()
    {
        if (!ServiceAddress.IsAbsoluteUri || (ServiceAddress.Scheme != Uri.UriSchemeHttp && ServiceAddress.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("The verification service address must be an absolute http or https address.", nameof(ServiceAddress));
        }

        if (AppId.Length != 24 || !AppId.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f')))
        {
            throw new ArgumentException("The verification application ID must be 24 lowercase hexadecimal digits.", nameof(AppId));
        }

        // The key's value stays out of the message.
        if (Key.Length != 16 || !Ascii.IsValid(Key))
        {
            throw new ArgumentException("The verification key must be 16 ASCII characters.", nameof(Key));
        }
    }

    public override string ToString() => $"RealNameSettings({ServiceAddress}, app {AppId})";
}
