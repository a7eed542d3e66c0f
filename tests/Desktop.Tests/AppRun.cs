using System.Diagnostics;
using MahjongTable.Desktop.App;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// Runs the built app as its own process: under a virtual X display when xvfb-run is there, else on the
/// display the tests run on. Each run gets an empty data folder, so no real profile is touched.
/// </summary>
public static class AppRun
{
    /// <summary>Tests that open windows share this collection, so they never start displays at once.</summary>
    public const string WINDOW_COLLECTION = "Window";

    public static readonly string AppPath = Path.Combine(AppContext.BaseDirectory, "MahjongTable.Desktop.dll");

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static bool CanOpenWindow => XvfbRun != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed record Result(int ExitCode, string Output, string Errors, string DataFolder);

    /// <summary>Runs the app in a window with the arguments and waits at most the time-out for it to end.</summary>
    public static Task<Result> InWindow(TimeSpan timeout, params string[] args)
    {
        var (program, arguments) = WindowCommand(args);
        return Run(timeout, program, arguments);
    }

    /// <summary>The command that runs the app in a window, on a virtual X display when xvfb-run is there.</summary>
    public static (string Program, string[] Args) WindowCommand(string[] args) =>
        XvfbRun == null ? ("dotnet", [AppPath, .. args]) : (XvfbRun, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", AppPath, .. args]);

    /// <summary>Starts a program with its output read by the test and its preferences in a folder of the test's.</summary>
    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> args, string dataFolder)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in DataEnvironment(dataFolder)) start.Environment[name] = value;
        return start;
    }

    /// <summary>Where an app started with <see cref="StartInfo"/> keeps the profile of that name.</summary>
    public static string ProfilePath(string dataFolder, string profile) =>
        ProfileLocation.PreferencesPath(profile, name => DataEnvironment(dataFolder).GetValueOrDefault(name), ProfileLocation.CurrentSystem);

    /// <summary>The variables that put the user's data folder of every system into the folder.</summary>
    static Dictionary<string, string> DataEnvironment(string dataFolder) =>
        new() { ["XDG_DATA_HOME"] = dataFolder, ["HOME"] = dataFolder, ["APPDATA"] = dataFolder };

    /// <summary>Runs the app without a display, for what it does before it opens a window.</summary>
    public static Task<Result> Headless(TimeSpan timeout, params string[] args) => Run(timeout, "dotnet", [AppPath, .. args]);

    static async Task<Result> Run(TimeSpan timeout, string program, string[] args)
    {
        var data = Directory.CreateTempSubdirectory("mahjong-app-").FullName;
        using var process = Process.Start(StartInfo(program, args, data)) ?? throw new InvalidOperationException($"{program} does not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not end within {timeout.TotalSeconds:F0} s: {await errors}");
        }
        return new Result(process.ExitCode, await output, await errors, data);
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(folder => Path.Combine(folder, name))
        .FirstOrDefault(File.Exists);
}

/// <summary>A test that needs a window; skipped, with the reason, only where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!AppRun.CanOpenWindow) Skip = "neither xvfb-run nor a DISPLAY is available (./test.sh installs xvfb)";
    }
}

[CollectionDefinition(AppRun.WINDOW_COLLECTION, DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>A table of cases that need a window; skipped, with the reason, only where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!AppRun.CanOpenWindow) Skip = "neither xvfb-run nor a DISPLAY is available (./test.sh installs xvfb)";
    }
}
