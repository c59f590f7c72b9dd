using Tessamoor.Contracts;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Raylib.Showcase;

namespace Tessamoor.App;

public static class Program
{
    public static async Task<int> Main(string[] args) => (int)await RunAsync(args).ConfigureAwait(false);

    /// <summary>The whole program; every way out of it is one of the codes of <see cref="ExitCode"/>.</summary>
    public static async Task<ExitCode> RunAsync(string[] args)
    {
        ParentConsole.Attach();
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (AppOptionsException ex)
        {
            await Console.Error.WriteLineAsync(ex.Message).ConfigureAwait(false);
            await Console.Error.WriteLineAsync(AppOptions.Usage).ConfigureAwait(false);
            return ExitCode.BadOptions;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return ExitCode.Done;
        }

        if (options.Version)
        {
            Console.WriteLine(AppVersion.Banner);
            return ExitCode.Done;
        }

        Engine.Platform.Application.Version = AppVersion.Number;

        // The check reads content only: it needs neither the data folder nor its lock.
        if (options.ValidateContent)
        {
            return ContentValidation.Run();
        }

        AppEnvironment environment;
        try
        {
            environment = new AppEnvironment(options);
        }
        catch (GameAlreadyRunningException ex)
        {
            // The terminal is where a script looks; a player started the game from a menu and sees only windows.
            await Console.Error.WriteLineAsync(ex.Message).ConfigureAwait(false);
            AlreadyRunningWindow.Show(ex.Message, options);
            return ExitCode.NoWindow;
        }

        using var owned = environment;
        using var signals = new ShutdownSignals();
        string contentRoot;
        try
        {
            contentRoot = AppEnvironment.FindContentRoot();
        }
        catch (DirectoryNotFoundException ex)
        {
            Log.Error(ex.Message);
            return ExitCode.BrokenContent;
        }

        if (!options.Headless && options.Showcase)
        {
            var window = new RaylibHostOptions { ScreenshotPath = options.ScreenshotPath, Frames = options.Frames ?? 0, Profile = options.Profile, ContentRoot = contentRoot };
            return RaylibHost.Run(window.WithModeDefaults(), ShowcaseScene.Build);
        }

        var (serverAddress, services, embedded) = await EmbeddedServices.StartAsync(options, contentRoot, environment.DataFolder, CancellationToken.None).ConfigureAwait(false);
        try
        {
            var run = new GameRun(options, contentRoot, serverAddress, environment.DataFolder, signals, embedded);
            var code = options.Headless ? run.RunHeadless() : run.RunWindow();

            // The services (embedded ones included) get the run's last events before they stop; a short, bounded wait.
            await Game.Services.Analytics.Umeng.Analytics.QuitUpload.ConfigureAwait(false);
            return code;
        }
        finally
        {
            if (services is not null)
            {
                await services.DisposeAsync().ConfigureAwait(false);
            }
        }
    }
}
