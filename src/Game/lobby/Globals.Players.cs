using System.Globalization;
using com.kestrom.vantrelle;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.Client;

namespace MahjongTable.Game;

/// <summary>
/// Players' nicknames carry the app version behind the name ("Ann~0.73"); the features that the oldest
/// app at the table lacks are switched off on every device before the game starts.
/// </summary>
public static partial class Globals
{
    /// <summary>The nickname to publish for a typed name: the trimmed name, "~" and the app's version text.</summary>
    public static string PlayerNameToSet(string nickName) => nickName.Trim() + "~" + AppVersion.TEXT;

    /// <summary>
    /// Splits a nickname into the name and the version number (major × 1000 + minor). A nickname
    /// without a readable version behind its last "~" is all name, with version 0.
    /// </summary>
    public static void ParsePlayerName(string nickName, out string name, out int version)
    {
        name = nickName;
        version = 0;
        var tilde = nickName.LastIndexOf('~');
        if (tilde <= 0) return;
        if (!TryParseVersion(nickName[(tilde + 1)..], out var parsed)) return;
        name = nickName[..tilde];
        version = parsed;
    }

    public static string GetPlayerName(string nickName)
    {
        ParsePlayerName(nickName, out var name, out _);
        return name;
    }

    public static int GetPlayerVersion(string nickName)
    {
        ParsePlayerName(nickName, out _, out var version);
        return version;
    }

    public static string GetPlayerVersionText(string nickName) => VersionText(GetPlayerVersion(nickName));

    public static void ParsePlayerName(RoomPlayer player, out string name, out int version) => ParsePlayerName(player.Nickname, out name, out version);

    public static string GetPlayerName(RoomPlayer player) => GetPlayerName(player.Nickname);

    public static int GetPlayerVersion(RoomPlayer player) => GetPlayerVersion(player.Nickname);

    public static string GetPlayerVersionText(RoomPlayer player) => GetPlayerVersionText(player.Nickname);

    /// <summary>"major.minor" of a version number, without leading zeros (1005 is 1.5).</summary>
    public static string VersionText(int version) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}", version / 1000, version % 1000);

    /// <summary>The version number of a "major.minor" text; 0 when it is not of that form.</summary>
    public static int VersionNumber(string versionText) => TryParseVersion(versionText, out var version) ? version : 0;

    /// <summary>Reads "major.minor", split at the last "."; both parts must be whole numbers and the result must fit.</summary>
    static bool TryParseVersion(string text, out int version)
    {
        version = 0;
        var dot = text.LastIndexOf('.');
        if (dot < 0) return false;
        if (!int.TryParse(text.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var major) ||
            !int.TryParse(text.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var minor))
            return false;
        var number = minor + major * 1000L;
        if (number > int.MaxValue) return false;
        version = (int)number;
        return true;
    }

    /// <summary>This app's version number.</summary>
    public static int LocalVersion => VersionNumber(AppVersion.TEXT);

    /// <summary>The version numbers of the players now in the room, those who dropped out included.</summary>
    public static int[] RoomPlayerVersions() => TableNetwork.Current.Players.Select(GetPlayerVersion).ToArray();

    /// <summary>Sets the compatibility flags from the version numbers of the players at the table.</summary>
    public static void CheckCompatibility(IEnumerable<int> versions)
    {
        _supportsNobodyPlayersOff = _supportsHand16TilesOn = _supportsDiscardRows6On = true;
        DecimalScores = WallCountLabels = _supportsDice3On = DiceSound = true;
        _supportsMalaysian = _supportsVietnamese = _supportsNumSuitsCode = _supportsTilesInHand = true;
        foreach (var v in versions)
        {
            // Each band switches off its own features and those of every newer band.
            if (v <= 60) _supportsNobodyPlayersOff = _supportsHand16TilesOn = false;
            if (v <= 63) _supportsDiscardRows6On = false;
            if (v <= 64) DecimalScores = WallCountLabels = _supportsDice3On = false;
            if (v <= 67) DiceSound = false;
            if (v <= 68) _supportsMalaysian = false;
            if (v <= 69) _supportsVietnamese = false;
            if (v <= 72) _supportsNumSuitsCode = _supportsTilesInHand = false;
        }
    }
}
