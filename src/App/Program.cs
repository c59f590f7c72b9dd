using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Raylib.Showcase;

namespace Tessamoor.App;

public static class Program
{
    /// <summary>Another game runs on the same data folder.</summary>
    public const int ExitAlreadyRunning = 3;

    public static async Task<int> Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (AppOptionsException ex)
        {
            await Console.Error.WriteLineAsync(ex.Message).ConfigureAwait(false);
            await Console.Error.WriteLineAsync(AppOptions.Usage).ConfigureAwait(false);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine(AppVersion.Banner);
            return 0;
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
            return ExitAlreadyRunning;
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
            return 1;
        }

        if (!options.Headless && options.Showcase)
        {
            var window = new RaylibHostOptions { ScreenshotPath = options.ScreenshotPath, Frames = options.Frames ?? 0, Profile = options.Profile, ContentRoot = contentRoot };
            return RaylibHost.Run(window.WithModeDefaults(), ShowcaseScene.Build);
        }

        var (serverAddress, services) = await EmbeddedServices.StartAsync(options, contentRoot, environment.DataFolder, CancellationToken.None).ConfigureAwait(false);
        try
        {
            var run = new GameRun(options, contentRoot, serverAddress, environment.DataFolder, signals);
            return options.Headless ? run.RunHeadless() : run.RunWindow();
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
