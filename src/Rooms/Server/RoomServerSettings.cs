using System.Text;
using System.Text.RegularExpressions;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// The bounds a room server holds every client to. Each has a default that suits a table of four;
/// the standalone server reads them from its configuration section "Rooms".
/// </summary>
public sealed class RoomServerSettings
{
    /// <summary>No room name is longer, whatever the pattern allows.</summary>
    public const int MAX_ROOM_NAME_LENGTH = 64;

    /// <summary>What one frame waiting for a client or one kept message costs beyond its bytes (the array, the queue's node).</summary>
    public const int ENTRY_OVERHEAD_BYTES = 64;

    /// <summary>What the cache is charged for each object it tracks and each pose it keeps (also covers its catch-up frame).</summary>
    public const int KEPT_OBJECT_BYTES = 128;

    /// <summary>Poses in one catch-up frame.</summary>
    public const int POSES_PER_CATCH_UP_FRAME = 256;

    /// <summary>Text up to this length is checked on the stack.</summary>
    const int STACK_TEXT_LENGTH = 256;

    /// <summary>
    /// The longest frame (one protocol message) a client may send, in bytes; relayed messages are held to
    /// it too, so it may not exceed what clients accept.
    /// </summary>
    public int MaxFrameBytes { get; set; } = MessageCodec.MAX_FRAME_BYTES;

    public int MaxConnections { get; set; } = 4000;
    public int MaxRooms { get; set; } = 1000;

    /// <summary>Connections from one address; a LAN party behind one router shares it, and the best-region pings count too.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 256;

    /// <summary>Rooms that connections from one address have created and that still exist.</summary>
    public int MaxRoomsPerAddress { get; set; } = 50;

    /// <summary>
    /// Connections from one address that the server may cut off for breaking a bound in a minute; past
    /// it, the address's new connections are turned away for the rest of the minute. An honest app
    /// breaks no bound.
    /// </summary>
    public int MaxBoundBreaksPerAddress { get; set; } = 20;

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

    /// <summary>Instantiations and cached calls a room keeps for late joiners, shared out as <see cref="CacheMessagesPerShare"/>.</summary>
    public int MaxCachedMessagesPerRoom { get; set; } = 20_000;

    /// <summary>
    /// Bytes a room keeps for late joiners: its cached messages, and <see cref="KEPT_OBJECT_BYTES"/> for
    /// each object whose owner or last pose it tracks; shared out as <see cref="CacheBytesPerShare"/>.
    /// </summary>
    public int MaxCacheBytesPerRoom { get; set; } = 640 * 1024;

    /// <summary>
    /// The cache is shared out equally among the seats a room may have and the room itself (which keeps
    /// what players gone for good left to the table), so that no player's share can be taken by another's.
    /// </summary>
    public int CacheShareCount => MaxPlayersPerRoom + 1;

    /// <summary>Bytes of the cache that one player, or the room, may hold: a whole table (a wall of 180 tiles, posed) fits twice.</summary>
    public long CacheBytesPerShare => MaxCacheBytesPerRoom / CacheShareCount;

    /// <summary>Cached messages that one player, or the room, may hold.</summary>
    public int CacheMessagesPerShare => MaxCachedMessagesPerRoom / CacheShareCount;

    public int MaxPosesPerMessage { get; set; } = 512;

    /// <summary>Messages a client may send per second over time, and in one burst.</summary>
    public double MessagesPerSecond { get; set; } = 1000;
    public int MessageBurst { get; set; } = 5000;

    /// <summary>
    /// Bytes of frames a client may send per second over time, and in one burst. A table sends a few KB a
    /// second; the re-sent table of a reload, about 60 KB at once, is the most.
    /// </summary>
    public double BytesPerSecond { get; set; } = 64 * 1024;
    public int ByteBurst { get; set; } = 256 * 1024;

    /// <summary>
    /// Bytes of one client's frames that may wait in the queues of the clients they go to (each frame
    /// plus <see cref="ENTRY_OVERHEAD_BYTES"/>) before its next frame is read: the server then reads from
    /// it again once they are down to half. A sender is held back by what it has sent, not by what
    /// others have, so one that floods slows only itself, and the server under overload delivers late
    /// rather than queueing without end.
    /// </summary>
    public int MaxBacklogBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// The longest a frame may wait for a client that does not read before the client is cut off;
    /// meanwhile those who send to it are held back by their backlog.
    /// </summary>
    public int MaxUnreadMs { get; set; } = 10_000;

    /// <summary>Silence after which the server drops a client; clients ping every few seconds.</summary>
    public int IdleTimeoutMs { get; set; } = 30_000;

    /// <summary>Frames queued for one slow client before the server gives up on it; a joiner's catch-up must fit.</summary>
    public int MaxQueuedFrames { get; set; } = 30_000;

    /// <summary>
    /// Bytes queued for one slow client (each frame charged <see cref="ENTRY_OVERHEAD_BYTES"/> more); a
    /// joiner's catch-up must fit, with the backlog of every player of its room on top.
    /// </summary>
    public int MaxQueuedBytes { get; set; } = 1280 * 1024;

    /// <summary>The most frames a joiner's catch-up takes: the room, the cache, an owner per object, the poses.</summary>
    public int CatchUpFramesAtMost
    {
        get
        {
            var kept = MaxCacheBytesPerRoom / KEPT_OBJECT_BYTES;
            return 2 + MaxCachedMessagesPerRoom + kept + kept / POSES_PER_CATCH_UP_FRAME + 1;
        }
    }

    /// <summary>The most bytes a joiner's catch-up queues, overheads included.</summary>
    public long CatchUpBytesAtMost
    {
        get
        {
            long joined = 256 + 3L * MaxNameLength + MaxPlayersPerRoom * (MaxPropertyBytes + 3L * MaxNicknameLength + 32);
            long poseFrames = MaxCacheBytesPerRoom / KEPT_OBJECT_BYTES / POSES_PER_CATCH_UP_FRAME + 1;
            return joined + ENTRY_OVERHEAD_BYTES + MaxCacheBytesPerRoom + poseFrames * (ENTRY_OVERHEAD_BYTES + 16);
        }
    }

    /// <summary>The most frames an honest client that reads has waiting: its catch-up, and the backlog of each player of its room.</summary>
    public int QueuedFramesAtMost => CatchUpFramesAtMost + MaxPlayersPerRoom * (MaxBacklogBytes / ENTRY_OVERHEAD_BYTES + 1);

    /// <summary>
    /// The most bytes an honest client that reads has waiting: its catch-up, and from each player of its
    /// room (itself too) that player's backlog and the one frame that took it over.
    /// </summary>
    public long QueuedBytesAtMost =>
        CatchUpBytesAtMost + (long)MaxPlayersPerRoom * (MaxBacklogBytes + MaxFrameBytes + ENTRY_OVERHEAD_BYTES);

    /// <summary>Settings that contradict each other would cut off honest clients; the server refuses to start with them.</summary>
    public void Validate()
    {
        if (MaxFrameBytes < 1024 || MaxFrameBytes > MessageCodec.MAX_FRAME_BYTES)
            throw new ArgumentException($"MaxFrameBytes must be between 1024 and {MessageCodec.MAX_FRAME_BYTES}, the most a client accepts");
        if (MaxQueuedFrames < QueuedFramesAtMost)
            throw new ArgumentException(
                $"MaxQueuedFrames must be at least {QueuedFramesAtMost} so that a joiner's catch-up and its room's backlogs fit");
        if (MaxQueuedBytes < QueuedBytesAtMost)
            throw new ArgumentException(
                $"MaxQueuedBytes must be at least {QueuedBytesAtMost} so that a joiner's catch-up and its room's backlogs fit");
    }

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
    public static bool IsPlainText(string text, int maxLength) => IsPlainText(text.AsSpan(), maxLength);

    /// <summary>
    /// The same for text still in its UTF-8 bytes, taken as the reader would decode them (a bad sequence
    /// becomes U+FFFD), without making a string of them.
    /// </summary>
    public static bool IsPlainText(ReadOnlySpan<byte> utf8, int maxLength)
    {
        var length = Encoding.UTF8.GetCharCount(utf8);
        if (length == 0 || length > maxLength) return false;
        Span<char> text = length <= STACK_TEXT_LENGTH ? stackalloc char[STACK_TEXT_LENGTH] : new char[length];
        return IsPlainText(text[..Encoding.UTF8.GetChars(utf8, text)], maxLength);
    }

    static bool IsPlainText(ReadOnlySpan<char> text, int maxLength)
    {
        if (text.Length == 0 || text.Length > maxLength) return false;
        foreach (var c in text)
            if (char.IsControl(c)) return false;
        return true;
    }
}
