using System.Globalization;

namespace MahjongTable.Desktop.App;

/// <summary>What the command line asked of the app.</summary>
public sealed class AppOptions
{
    public const string DEFAULT_PROFILE = "default";
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 800;

    /// <summary>Run this many frames, report the mean frame time and exit; none runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to write a picture of the last frame (with <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; private set; }

    public string Profile { get; private set; } = DEFAULT_PROFILE;
    public int Width { get; private set; } = DEFAULT_WIDTH;
    public int Height { get; private set; } = DEFAULT_HEIGHT;
    public bool ShowHelp { get; private set; }

    /// <summary>Each option: its name, the placeholder of its value (none for a switch), its help line and what it sets.</summary>
    static readonly OptionSpec[] Specs =
    {
        new("--frames", "N", "run N frames, print the mean frame time and exit",
            (o, v) => o.Frames = ParsePositive(v, "--frames")),
        new("--screenshot", "FILE", "with --frames: write a PNG picture of the last frame (FILE ends in .png)",
            (o, v) => o.ScreenshotPath = v!.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                ? Path.GetFullPath(v)
                : throw new OptionException($"--screenshot: '{v}' is not a .png file name")),
        new("--profile", "NAME", "the preference profile to use (letters, digits, '-' and '_')",
            (o, v) => o.Profile = ProfileLocation.IsValidName(v!) ? v! : throw new OptionException($"--profile: '{v}' is not a plain profile name")),
        new("--size", "WxH", "the window's size in pixels (default 1280x800)",
            (o, v) => (o.Width, o.Height) = ParseSize(v!)),
        new("--help", null, "show this help", (o, _) => o.ShowHelp = true),
    };

    public static string Usage
    {
        get
        {
            var lines = new List<string> { "usage: MahjongTable.Desktop [options]", "", "options:" };
            foreach (var spec in Specs)
            {
                var left = spec.ValueName == null ? spec.Name : $"{spec.Name} {spec.ValueName}";
                lines.Add($"  {left,-20} {spec.Help}");
            }
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>Reads the command line; a bad or unknown option throws <see cref="OptionException"/>.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var spec = Array.Find(Specs, s => s.Name == args[i]) ?? throw new OptionException($"unknown option '{args[i]}'");
            string? value = null;
            if (spec.ValueName != null)
            {
                if (i + 1 >= args.Count) throw new OptionException($"{spec.Name} needs a value ({spec.ValueName})");
                value = args[++i];
            }
            spec.Apply(options, value);
        }
        if (options.ScreenshotPath != null && options.Frames == null)
            throw new OptionException("--screenshot needs --frames");
        return options;
    }

    static int ParsePositive(string? text, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new OptionException($"{option}: '{text}' is not a positive whole number");

    static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
            width is >= MIN_SIDE and <= MAX_SIDE && height is >= MIN_SIDE and <= MAX_SIDE)
            return (width, height);
        throw new OptionException($"--size: '{text}' is not WIDTHxHEIGHT with sides from {MIN_SIDE} to {MAX_SIDE}");
    }

    const int MIN_SIDE = 64;
    const int MAX_SIDE = 16384;

    sealed record OptionSpec(string Name, string? ValueName, string Help, Action<AppOptions, string?> Apply);
}

/// <summary>A command line the app cannot run with.</summary>
public sealed class OptionException(string message) : Exception(message);
