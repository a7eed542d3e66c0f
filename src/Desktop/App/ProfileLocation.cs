using MahjongTable.Desktop.Assets;

namespace MahjongTable.Desktop.App;

/// <summary>Where a profile's preference file lives: one JSON file per profile in the user's local data folder.</summary>
public static class ProfileLocation
{
    public static bool IsValidName(string name) => PlainName.IsValid(name);

    public static string PreferencesPath(string profile)
    {
        if (!IsValidName(profile)) throw new ArgumentException($"'{profile}' is not a plain profile name", nameof(profile));
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(data, "MahjongTable", "profiles", profile + ".json");
    }
}
