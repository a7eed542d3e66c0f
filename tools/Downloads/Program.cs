/*
 * Parses the options, has the archives made and prints the path and size of each. The exit code is
 * 0 for success or help, 1 for a failed publish and 2 for a bad command line.
 */
namespace MahjongTable.Downloads;

/// <summary>`dotnet run --project tools/Downloads`: the archives players download, one per platform and program.</summary>
public static class DownloadsProgram
{
    public static async Task<int> Main(string[] args)
    {
        DownloadOptions options;
        try
        {
            options = DownloadOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("downloads: " + e.Message);
            Console.Error.WriteLine(DownloadOptions.USAGE);
            return 2;
        }
        // Reached only when all options parsed, so --help beside an unknown option still ends with
        // 2.
        if (options.ShowHelp)
        {
            Console.WriteLine(DownloadOptions.USAGE);
            return 0;
        }
        try
        {
            var archives = await DownloadMaker.MakeAsync(options, Console.WriteLine, CancellationToken.None);
            foreach (var archive in archives) Console.WriteLine($"{archive}  {new FileInfo(archive).Length / 1e6:F1} MB");
            return 0;
        }
        catch (PublishException e)
        {
            Console.Error.WriteLine("downloads: " + e.Message);
            return 1;
        }
    }
}
