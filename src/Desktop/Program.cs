/*
 * Picks one run from the command line, server, headless or windowed, and returns its result as the
 * exit code.
 */
using MahjongTable.Desktop.App;
using MahjongTable.Desktop.Headless;

namespace MahjongTable.Desktop;

public static class DesktopProgram
{
    public static int Main(string[] args)
    {
        // Checked before parsing, so server arguments never reach AppOptions.Parse, which could
        // reject them.
        if (ServerMode.IsAsked(args)) return ServerMode.Run(args);
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            // Bad options give 2, apart from the 1 HeadlessHost returns when no session starts.
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(AppOptions.VersionLine);
            return 0;
        }
        return options.Headless ? new HeadlessHost(options).Run() : new AppHost(options).Run();
    }
}
