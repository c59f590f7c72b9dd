/*
 * Checks how the services start: which address and port they take, which content folder they find,
 * which settings they refuse and how settings bind from configuration. The first two tests start
 * real servers through TestServices.StartAsync and dispose them when the test ends. The refusal
 * test calls GameServices.StartAsync directly, on options that one row of BadSettings has spoiled.
 * The binding test starts nothing and only reads an in-memory configuration into ServicesOptions.
 */
using System.Net;
using Microsoft.Extensions.Configuration;
using Tessamoor.Services.Hosting;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Hosting;

public sealed class GameServicesTests
{
    [Fact]
    public async Task Two_instances_listen_on_loopback_on_different_system_chosen_ports()
    {
        var (first, _) = await TestServices.StartAsync();
        // A tuple cannot be deconstructed into an await using declaration, so a second variable
        // takes over the disposal. It stands before the second start, so the first server is
        // stopped even if that start throws.
        await using var _first = first;
        var (second, _) = await TestServices.StartAsync();
        await using var _second = second;

        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(first.BaseAddress.Host)));
        Assert.Equal("http", first.BaseAddress.Scheme);
        Assert.NotEqual(0, first.BaseAddress.Port);
        Assert.NotEqual(first.BaseAddress.Port, second.BaseAddress.Port);
        // Asking the second server shows that it answers while the first one is still running.
        using var client = TestServices.ClientFor(second);
        using var response = await client.GetAsync("utils/getlocaltime");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task Default_content_folder_is_the_repository_content_with_its_remote_files()
    {
        var (services, _) = await TestServices.StartAsync();
        await using var _services = services;

        Assert.Equal("content", Path.GetFileName(services.ContentRoot));
        Assert.Equal(Path.Combine(services.ContentRoot, "remote"), services.RemoteRoot);
        Assert.True(File.Exists(Path.Combine(services.RemoteRoot, "game", "tessamoor", "1.0.json")));
    }

    /// <summary>
    /// Each row pairs the setting name expected in the message with a change that spoils only that
    /// setting. The second key has 16 characters but 48 bytes in UTF-8, so a check that counted
    /// characters would let it through. The first AppId row has the default's 24 hex digits in
    /// upper case, so it fails on case alone.
    /// </summary>
    public static TheoryData<string, Action<ServicesOptions>> BadSettings => new()
    {
        { "RealName:Key", o => o.RealName.Key = "short" },
        { "RealName:Key", o => o.RealName.Key = "密钥密钥密钥密钥密钥密钥密钥密钥" },
        { "RealName:AppId", o => o.RealName.AppId = "7E55A3007A6E0C1D2B3F4A50" },
        { "RealName:AppId", o => o.RealName.AppId = "7e55a3" },
        { "RealName:MaxBodyBytes", o => o.RealName.MaxBodyBytes = 0 },
        { "RealName:PermitLimit", o => o.RealName.PermitLimit = 0 },
        { "RealName:Window", o => o.RealName.Window = TimeSpan.Zero },
        { "ListenAddress", o => o.ListenAddress = "localhost" },
        { "Port", o => o.Port = 70000 },
        { "LocalTimeUtcOffset", o => o.LocalTimeUtcOffset = TimeSpan.FromHours(20) },
        { "ContentRoot", o => o.ContentRoot = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N")) },
        { "RemoteRoot", o => o.RemoteRoot = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N")) },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task Unusable_settings_stop_the_start_with_a_message_naming_the_setting(string setting, Action<ServicesOptions> spoil)
    {
        var options = new ServicesOptions();
        spoil(options);

        var error = await Assert.ThrowsAsync<ServicesConfigurationException>(() => GameServices.StartAsync(options, CancellationToken.None));

        Assert.Contains("Services:" + setting, error.Message, StringComparison.Ordinal);
        // The message must name the setting without repeating the key, even in the rows where the
        // key is the bad value.
        Assert.DoesNotContain(options.RealName.Key, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_bind_from_configuration_and_keep_defaults_for_the_rest()
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Services:Port"] = "5171",
                ["Services:RealName:PermitLimit"] = "3",
                ["Services:RealName:Window"] = "00:00:30",
                ["Services:LocalTimeUtcOffset"] = "09:00:00",
            })
            .Build();

        // The binder sets only the properties that have a key in the section, so the others keep
        // the values ServicesOptions gives them when it is created.
        var options = configuration.GetSection(ServicesOptions.SectionName).Get<ServicesOptions>()!;

        Assert.Equal(5171, options.Port);
        Assert.Equal(3, options.RealName.PermitLimit);
        Assert.Equal(TimeSpan.FromSeconds(30), options.RealName.Window);
        Assert.Equal(TimeSpan.FromHours(9), options.LocalTimeUtcOffset);
        Assert.Equal("127.0.0.1", options.ListenAddress);
        Assert.Equal(RealNameClient.DefaultKey, options.RealName.Key);
        Assert.Equal(RealNameClient.DefaultAppId, options.RealName.AppId);
        Assert.Same(TimeProvider.System, options.TimeProvider);
    }
}
