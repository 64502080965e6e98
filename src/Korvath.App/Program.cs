using Korvath.Engine;
using Korvath.Engine.Desktop;

namespace Korvath.App;

/// <summary>Entry point: reads the command line and runs the game window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.Write(DesktopOptions.Usage);
            return 1;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopOptions.Usage);
            return 0;
        }
        // Until the game's boot scene exists the window shows the backend demo.
        return DesktopHost.Run(options, DemoScene.Build);
    }
}
