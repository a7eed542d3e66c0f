using System.Diagnostics;
using System.Text;

namespace MahjongTable.Downloads;

/// <summary>The SDK's dotnet command, run as a child process whose output is kept to say why it failed.</summary>
public static class Dotnet
{
    /// <summary>How much of a failed command's output is shown: its end, where the errors are.</summary>
    const int SHOWN_OUTPUT_CHARACTERS = 4000;

    /// <summary>
    /// Publishes the project for the platform (self-contained, one file: the project files say so for any
    /// runtime identifier) into the folder, building in a folder of its own so that publishes of several
    /// platforms run side by side and leave the repository's build alone.
    /// </summary>
    public static Task PublishAsync(string project, string? rid, string output, string buildFolder, CancellationToken cancel)
    {
        var args = new List<string> { "publish", project, "-c", "Release", "-o", output, "--artifacts-path", buildFolder, "-nologo", "-v", "q",
            "--disable-build-servers",
            // Exceptions still name their source lines, without symbol files beside the programs.
            "-p:DebugType=embedded" };
        if (rid != null) args.AddRange(["-r", rid]);
        return RunAsync(args, cancel);
    }

    /// <summary>A property of the project as the build sees it, e.g. its version.</summary>
    public static async Task<string> GetPropertyAsync(string project, string property, CancellationToken cancel) =>
        (await RunAsync(["msbuild", project, $"-getProperty:{property}", "-nologo"], cancel)).Trim();

    static async Task<string> RunAsync(IReadOnlyList<string> args, CancellationToken cancel)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start) ?? throw new PublishException("dotnet does not start");
        process.StandardInput.Close();
        var output = new StringBuilder();
        var reading = Task.WhenAll(CopyAsync(process.StandardOutput, output), CopyAsync(process.StandardError, output));
        try
        {
            await process.WaitForExitAsync(cancel);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        await reading;
        var text = output.ToString();
        if (process.ExitCode != 0)
            throw new PublishException($"dotnet {string.Join(' ', args)} failed ({process.ExitCode}):\n{text[Math.Max(0, text.Length - SHOWN_OUTPUT_CHARACTERS)..]}");
        return text;
    }

    static async Task CopyAsync(StreamReader reader, StringBuilder into)
    {
        var text = await reader.ReadToEndAsync();
        lock (into) into.Append(text);
    }
}

/// <summary>A program could not be published or packed; the message says why.</summary>
public sealed class PublishException(string message) : Exception(message);
