using System.Security.Cryptography;
using System.Text;

namespace MahjongTable.RoomServer;

/// <summary>
/// The head of a WebSocket upgrade request to the room endpoint, read from the raw bytes of a connection.
/// The head is outside input: it is bounded by the caller, and anything but a well-formed upgrade
/// (GET, HTTP/1.1, `Connection: Upgrade`, `Upgrade: websocket`, version 13, a key of 16 bytes) is refused.
/// </summary>
sealed class RoomsUpgradeHead
{
    /// <summary>The GUID that every WebSocket server appends to the client's key before hashing it.</summary>
    const string ACCEPT_GUID = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    const int KEY_BYTES = 16;

    static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    RoomsUpgradeHead(string key, string? forwardedFor)
    {
        Key = key;
        ForwardedFor = forwardedFor;
    }

    /// <summary>The client's Sec-WebSocket-Key.</summary>
    public string Key { get; }

    /// <summary>The X-Forwarded-For values, joined as one header, or null when there were none.</summary>
    public string? ForwardedFor { get; }

    /// <summary>The Sec-WebSocket-Accept answer to the key.</summary>
    public string AcceptKey => Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(Key + ACCEPT_GUID)));

    /// <summary>The length of the head (its blank line included) at the start of the bytes, or -1 while it has not ended.</summary>
    public static int LengthOf(ReadOnlySpan<byte> bytes)
    {
        var end = bytes.IndexOf(HeadEnd);
        return end < 0 ? -1 : end + HeadEnd.Length;
    }

    /// <summary>
    /// Whether the request line at the start of the bytes asks for the room endpoint (the path alone or with
    /// a query); null while that is not known yet. Bytes that cannot begin such a line (another method or
    /// path, or a TLS handshake) tell at once.
    /// </summary>
    public static bool? AsksForRooms(ReadOnlySpan<byte> bytes, string path)
    {
        var start = Encoding.ASCII.GetBytes("GET " + path);
        if (!bytes[..Math.Min(bytes.Length, start.Length)].SequenceEqual(start.AsSpan(0, Math.Min(bytes.Length, start.Length)))) return false;
        var end = bytes.IndexOf((byte)'\n');
        if (end < 0) return null;
        var target = RequestTarget(Encoding.Latin1.GetString(bytes[..end]).TrimEnd('\r'));
        return target != null && (target == path || target.StartsWith(path + "?", StringComparison.Ordinal));
    }

    /// <summary>Reads a whole head (request line, header lines, blank line); null when it is not a well-formed upgrade.</summary>
    public static RoomsUpgradeHead? Parse(ReadOnlySpan<byte> head)
    {
        var lines = Encoding.Latin1.GetString(head).Split("\r\n");
        if (!lines[0].StartsWith("GET ", StringComparison.Ordinal) || !lines[0].EndsWith(" HTTP/1.1", StringComparison.Ordinal)) return null;
        string? upgrade = null, connection = null, version = null, key = null, forwardedFor = null;
        foreach (var line in lines.Skip(1).TakeWhile(line => line.Length > 0))
        {
            var colon = line.IndexOf(':');
            // A header line without a name, or one folded onto the line before, is not HTTP/1.1.
            if (colon <= 0 || char.IsWhiteSpace(line[0])) return null;
            var name = line[..colon];
            var value = line[(colon + 1)..].Trim(' ', '\t');
            if (Is(name, "Upgrade")) upgrade = Joined(upgrade, value);
            else if (Is(name, "Connection")) connection = Joined(connection, value);
            else if (Is(name, "Sec-WebSocket-Version")) version = Joined(version, value);
            else if (Is(name, "Sec-WebSocket-Key")) key = Joined(key, value);
            else if (Is(name, "X-Forwarded-For")) forwardedFor = Joined(forwardedFor, value);
        }
        if (!HasToken(upgrade, "websocket") || !HasToken(connection, "Upgrade") || version != "13" || !IsKey(key)) return null;
        return new RoomsUpgradeHead(key!, forwardedFor);
    }

    static string? RequestTarget(string line)
    {
        var parts = line.Split(' ');
        return parts.Length == 3 ? parts[1] : null;
    }

    static bool Is(string name, string expected) => string.Equals(name, expected, StringComparison.OrdinalIgnoreCase);

    /// <summary>A header given more than once counts as one, its values joined by commas.</summary>
    static string Joined(string? before, string value) => before == null ? value : before + ", " + value;

    static bool HasToken(string? value, string token) =>
        value != null && value.Split(',').Any(part => string.Equals(part.Trim(' ', '\t'), token, StringComparison.OrdinalIgnoreCase));

    static bool IsKey(string? key)
    {
        Span<byte> decoded = stackalloc byte[KEY_BYTES + 2];
        return key != null && Convert.TryFromBase64String(key, decoded, out var length) && length == KEY_BYTES;
    }
}
