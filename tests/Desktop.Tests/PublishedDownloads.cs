using MahjongTable.Downloads;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// The app's downloads for every platform, made once for the tests that look into them, by the same
/// code as the README's command, from this repository into a folder of the tests'.
/// </summary>
public sealed class PublishedDownloads : IAsyncLifetime
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    readonly Dictionary<string, string> _archives = new();

    public string Folder { get; } = Directory.CreateTempSubdirectory("mahjong-downloads-").FullName;

    /// <summary>The archive made for the platform.</summary>
    public string ArchiveOf(string rid) => _archives[rid];

    public async Task InitializeAsync()
    {
        // Two publishes at a time, not four: the other tests of the run, scripted players among them, keep their pace.
        var options = new DownloadOptions { Repository = RepositoryRoot.Find(), OutputFolder = Folder, AppOnly = true, PublishesAtOnce = 2 };
        using var cancel = new CancellationTokenSource(Timeout);
        var made = await DownloadMaker.MakeAsync(options, _ => { }, cancel.Token);
        foreach (var platform in MahjongTable.Downloads.Platform.All)
            _archives[platform.Rid] = made.Single(archive => Path.GetFileName(archive).Contains("-" + platform.Rid + "."));
    }

    public Task DisposeAsync()
    {
        Directory.Delete(Folder, recursive: true);
        return Task.CompletedTask;
    }
}
