using System.Text.RegularExpressions;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// The bounds a room server holds every client to. Each has a default that suits a table of four;
/// the standalone server reads them from its configuration section "Rooms".
/// </summary>
public sealed class RoomServerSettings
{
    /// <summary>No room name is longer, whatever the pattern allows.</summary>
    public const int MAX_ROOM_NAME_LENGTH = 64;

    /// <summary>The longest frame (one protocol message) a client may send, in bytes.</summary>
    public int MaxFrameBytes { get; set; } = 64 * 1024;

    public int MaxConnections { get; set; } = 4000;
    public int MaxRooms { get; set; } = 1000;

    /// <summary>The most seats a room may be created with.</summary>
    public int MaxPlayersPerRoom { get; set; } = 4;

    /// <summary>The longest time a dropped player may keep a seat (the default is a little over a day).</summary>
    public int MaxPlayerTtlMs { get; set; } = 100_000_000;

    /// <summary>Actor numbers a room hands out over its life, rejoins not counted.</summary>
    public int MaxActorsPerRoom { get; set; } = 1000;

    /// <summary>Room names: the digits of a game code, or "Room " and digits.</summary>
    public string RoomNamePattern { get; set; } = @"^(\d{1,16}|Room \d{1,9})$";

    public int MaxNicknameLength { get; set; } = 64;

    /// <summary>The encoded size of one player's custom properties, in bytes.</summary>
    public int MaxPropertyBytes { get; set; } = 4096;

    /// <summary>The longest template, method or scene name.</summary>
    public int MaxNameLength { get; set; } = 64;

    public int MaxArguments { get; set; } = 32;

    /// <summary>Instantiations and cached calls a room keeps for late joiners.</summary>
    public int MaxCachedMessagesPerRoom { get; set; } = 20_000;

    public int MaxPosesPerMessage { get; set; } = 512;

    /// <summary>Messages a client may send per second over time, and in one burst.</summary>
    public double MessagesPerSecond { get; set; } = 1000;
    public int MessageBurst { get; set; } = 5000;

    /// <summary>Silence after which the server drops a client; clients ping every few seconds.</summary>
    public int IdleTimeoutMs { get; set; } = 30_000;

    /// <summary>Frames queued for one slow client before the server gives up on it.</summary>
    public int MaxQueuedFrames { get; set; } = 20_000;

    Regex? _roomName;
    string? _roomNameSource;

    public bool IsValidRoomName(string name)
    {
        if (_roomName == null || _roomNameSource != RoomNamePattern)
        {
            _roomName = new Regex(RoomNamePattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50));
            _roomNameSource = RoomNamePattern;
        }
        return name.Length <= MAX_ROOM_NAME_LENGTH && _roomName.IsMatch(name);
    }

    /// <summary>Printable text without control characters, at most the given length, not empty.</summary>
    public static bool IsPlainText(string text, int maxLength) =>
        text.Length > 0 && text.Length <= maxLength && !text.Any(char.IsControl);
}
