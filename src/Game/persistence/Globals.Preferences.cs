using MahjongTable.Game.Persistence;

namespace MahjongTable.Game;

/// <summary>The user's preferences as the one text the device stores.</summary>
public static partial class Globals
{
    /// <summary>The preferences as text; setting it reads a text, warning once about a damaged one.</summary>
    public static string UserPreferencesString
    {
        get => UserPreferencesText.Write();
        set
        {
            if (UserPreferencesText.Read(value) is { } problem)
                Engine.Device.Current.Log.Warning($"user preferences \"{value}\" read with defaults: {problem}");
        }
    }
}
