namespace MahjongTable.Downloads;

/// <summary>What the command line asked for: where the archives go, for which platforms, and whether the servers come too.</summary>
public sealed record DownloadOptions
{
    public const string USAGE = """
        usage: dotnet run --project tools/Downloads -- [--out FOLDER] [--runtime RID]... [--app-only]
          --out FOLDER     where the archives go (default: downloads/ in the repository)
          --runtime RID    only this platform (linux-x64, win-x64, osx-arm64, osx-x64); may be given again
          --app-only       only the app, not the standalone room server and the cluster programs
        """;

    /// <summary>The repository the programs are published from.</summary>
    public required string Repository { get; init; }

    public required string OutputFolder { get; init; }

    public IReadOnlyList<Platform> Platforms { get; init; } = Platform.All;

    public bool AppOnly { get; init; }

    /// <summary>How many publishes run side by side, each in a build folder of its own.</summary>
    public int PublishesAtOnce { get; init; } = 4;

    public bool ShowHelp { get; init; }

    /// <summary>Reads the command line; a bad or unknown option throws <see cref="ArgumentException"/>.</summary>
    public static DownloadOptions Parse(IReadOnlyList<string> args)
    {
        var repository = RepositoryRoot.Find();
        string? output = null;
        var platforms = new List<Platform>();
        bool appOnly = false, help = false;
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out":
                    output = Path.GetFullPath(Value());
                    break;
                case "--runtime":
                    var rid = Value();
                    platforms.Add(Platform.All.FirstOrDefault(p => p.Rid == rid) ??
                                  throw new ArgumentException($"--runtime: '{rid}' is not one of {string.Join(", ", Platform.All.Select(p => p.Rid))}"));
                    break;
                case "--app-only":
                    appOnly = true;
                    break;
                case "--help":
                    help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return new DownloadOptions
        {
            Repository = repository,
            OutputFolder = output ?? Path.Combine(repository, "downloads"),
            Platforms = platforms.Count > 0 ? platforms.Distinct().ToArray() : Platform.All,
            AppOnly = appOnly,
            ShowHelp = help,
        };
    }
}

/// <summary>The repository's root: the folder of the solution file, above the current folder or above this tool.</summary>
public static class RepositoryRoot
{
    const string SOLUTION = "MahjongTable.slnx";

    public static string Find()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var folder = new DirectoryInfo(start); folder != null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, SOLUTION))) return folder.FullName;
        throw new ArgumentException($"no {SOLUTION} above {Environment.CurrentDirectory}: run this from the repository");
    }
}
