namespace MahjongTable.Downloads;

/// <summary>
/// Makes the downloads: for each platform the app, and unless only the app is asked for the standalone
/// room server, each self-contained and one executable; and the cluster programs as their operators
/// publish them, for the .NET runtime. Every archive is named with the app's version, read from the build.
/// </summary>
public static class DownloadMaker
{
    public static async Task<IReadOnlyList<string>> MakeAsync(DownloadOptions options, Action<string> say, CancellationToken cancel)
    {
        var version = await Dotnet.GetPropertyAsync(Project(options, "Desktop"), "Version", cancel);
        say($"version {version}");
        var layout = new DownloadLayout(options.Repository, version);
        Directory.CreateDirectory(options.OutputFolder);
        var work = Directory.CreateTempSubdirectory("mahjong-downloads-");
        try
        {
            var jobs = new List<Job>();
            foreach (var platform in options.Platforms)
            {
                jobs.Add(new Job(Project(options, "Desktop"), platform, layout.AppFolderName(platform), layout.AppArchiveName(platform),
                    (published, folder) => layout.ArrangeApp(platform, published, folder)));
                if (options.AppOnly) continue;
                var server = layout.ServerFolderName(platform);
                jobs.Add(new Job(Project(options, "RoomServer"), platform, server, server + platform.ArchiveExtension,
                    (published, folder) => DownloadLayout.ArrangeServer(published, folder, platform.Executable(DownloadLayout.SERVER_EXECUTABLE))));
            }
            if (!options.AppOnly)
                jobs.Add(new Job(Project(options, "RoomCluster"), null, layout.ClusterFolderName, layout.ClusterFolderName + ".tar.gz",
                    (published, folder) => DownloadLayout.ArrangeServer(published, folder, DownloadLayout.CLUSTER_EXECUTABLE)));

            using var turns = new SemaphoreSlim(options.PublishesAtOnce);
            return await Task.WhenAll(jobs.Select(async (job, index) =>
            {
                await turns.WaitAsync(cancel);
                try
                {
                    return await MakeAsync(job, Path.Combine(work.FullName, $"{index}"), options.OutputFolder, say, cancel);
                }
                finally
                {
                    turns.Release();
                }
            }));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>One archive: the project published (for the platform, or for the runtime when none), arranged and packed.</summary>
    sealed record Job(string Project, Platform? Platform, string FolderName, string ArchiveName, Func<string, string, ISet<string>> Arrange);

    static async Task<string> MakeAsync(Job job, string work, string outputFolder, Action<string> say, CancellationToken cancel)
    {
        var published = Path.Combine(work, "published");
        await Dotnet.PublishAsync(job.Project, job.Platform?.Rid, published, Path.Combine(work, "build"), cancel);
        var folder = Path.Combine(work, "download", job.FolderName);
        var executables = job.Arrange(published, folder);
        var archive = Path.Combine(outputFolder, job.ArchiveName);
        ArchiveWriter.Write(folder, job.Platform?.Format ?? ArchiveFormat.TarGz, archive, executables);
        say($"made {job.ArchiveName}");
        return archive;
    }

    static string Project(DownloadOptions options, string name) => Path.Combine(options.Repository, "src", name, $"MahjongTable.{name}.csproj");
}
