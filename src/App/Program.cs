using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Raylib.Showcase;

namespace Tessamoor.App;

public static class Program
{
    public static int Main(string[] args)
    {
        RaylibHostOptions options;
        try
        {
            options = RaylibHostOptions.FromArguments(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        return options.Showcase ? RaylibHost.Run(options, ShowcaseScene.Build) : 0;
    }
}
