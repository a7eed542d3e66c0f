using MahjongTable.Desktop.Assets;

namespace MahjongTable.Desktop.App;

/// <summary>The systems whose conventions say where a user's data lives.</summary>
public enum UserSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where a profile's preference file lives: one JSON file per profile in the app's folder of the user's
/// data folder, as each system names it: on Linux $XDG_DATA_HOME (when it is an absolute path) or else
/// ~/.local/share, on Windows %APPDATA%, on macOS ~/Library/Application Support. The folder is read from
/// the environment, so a test that gives a process its own HOME, XDG_DATA_HOME and APPDATA finds its
/// files by asking the same way.
/// </summary>
public static class ProfileLocation
{
    public const string APP_FOLDER = "MahjongTable";

    public static UserSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? UserSystem.Windows : OperatingSystem.IsMacOS() ? UserSystem.MacOS : UserSystem.Linux;

    public static bool IsValidName(string name) => PlainName.IsValid(name);

    /// <summary>This process's profile file of that name.</summary>
    public static string PreferencesPath(string profile) => PreferencesPath(profile, Environment.GetEnvironmentVariable, CurrentSystem);

    /// <summary>The profile file of that name for a process with these environment variables on that system.</summary>
    public static string PreferencesPath(string profile, Func<string, string?> environment, UserSystem system)
    {
        if (!IsValidName(profile)) throw new ArgumentException($"'{profile}' is not a plain profile name", nameof(profile));
        return Path.Combine(UserDataFolder(environment, system), APP_FOLDER, "profiles", profile + ".json");
    }

    /// <summary>The user's data folder for a process with these environment variables on that system.</summary>
    public static string UserDataFolder(Func<string, string?> environment, UserSystem system)
    {
        string Home() => NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return system switch
        {
            UserSystem.Windows => NonEmpty(environment("APPDATA")) ??
                                  Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            UserSystem.MacOS => Path.Combine(Home(), "Library", "Application Support"),
            // A relative XDG_DATA_HOME is to be ignored, as the base directory convention says.
            _ => NonEmpty(environment("XDG_DATA_HOME")) is { } data && Path.IsPathFullyQualified(data)
                ? data
                : Path.Combine(Home(), ".local", "share"),
        };
    }

    static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
