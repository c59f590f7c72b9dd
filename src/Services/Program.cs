/*
 * Binds the "Services" configuration section to options, builds the application, runs it until
 * shutdown is asked for, and reports the outcome as the process exit code.
 */
using Tessamoor.Contracts;
using Microsoft.Extensions.Logging;
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services;

/// <summary>Runs the game's servers as a program of their own.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args) => (int)await RunAsync(args).ConfigureAwait(false);

    public static async Task<ExitCode> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Get returns null when the section is absent, and the defaults then apply.
        var options = builder.Configuration.GetSection(ServicesOptions.SectionName).Get<ServicesOptions>() ?? new ServicesOptions();

        WebApplication app;
        try
        {
            app = ServicesApplication.Build(builder, options);
        }
        catch (ServicesConfigurationException e)
        {
            await Console.Error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return ExitCode.BadOptions;
        }

        await app.StartAsync().ConfigureAwait(false);
        // Logged after the start because with port 0 the real port is known only once the server
        // is bound.
        app.Logger.LogInformation("Tessamoor services listening on {Addresses}", string.Join(", ", app.Urls));
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        return ExitCode.Done;
    }
}
