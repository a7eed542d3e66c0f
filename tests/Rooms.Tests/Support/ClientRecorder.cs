/*
 * Turns the events of one RoomClient into lines of text that tests can search or compare. The
 * constructor subscribes to the client, and its handlers format what they receive and append it
 * through Add. Saw and SawStart search the copy that Lines hands out, so a test can go on reading
 * while further events arrive.
 */
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Tests.Support;

/// <summary>Writes every event a client hands out as one line, in order, so tests can compare what each saw.</summary>
public sealed class ClientRecorder
{
    readonly List<string> _lines = new();

    public ClientRecorder(RoomClient client, string name)
    {
        Client = client;
        Name = name;
        client.Connected += () => Add("connected");
        client.Joined += () => Add($"joined {client.Room!.Name} as {client.LocalActor}");
        client.JoinFailed += (code, _) => Add($"join failed {code}");
        client.CreateFailed += (code, _) => Add($"create failed {code}");
        client.Left += () => Add("left");
        client.PlayerEntered += p => Add($"entered {p.Actor}");
        client.PlayerLeft += p => Add($"player left {p.Actor} {(p.IsActive ? "active" : "inactive")}");
        client.MasterChanged += p => Add($"master {p.Actor}");
        // The keys are sorted so the line does not depend on dictionary order: changes to b and a
        // by actor 2 give "properties 2 a,b".
        client.PlayerPropertiesChanged += (p, changes) => Add($"properties {p.Actor} {string.Join(",", changes.Keys.Order())}");
        client.Disconnected += cause =>
        {
            LastCause = cause;
            Add($"disconnected {cause}");
        };
        client.Instantiated += i => Add($"instantiated {i.ViewId} {i.Template} by {i.Sender}");
        client.Destroyed += d => Add($"destroyed {d.ViewId} by {d.Sender}");
        client.CallReceived += c =>
        {
            // The call itself is kept as well, for tests that need the arguments as objects rather
            // than as text.
            Calls.Add(c);
            Add($"call {c.ViewId} {c.Method}({Format(c.Args)}) from {c.Sender}");
        };
        client.OwnerChanged += o => Add($"owner {o.ViewId} {o.Owner}");
        client.PosesReceived += p => Add($"poses {string.Join(",", p.Entries.Select(e => e.ViewId))} from {p.Sender}");
        client.SceneChanged += s => Add($"scene {s}");
    }

    public RoomClient Client { get; }
    public string Name { get; }
    public DisconnectCause? LastCause { get; private set; }
    public List<CallReceived> Calls { get; } = new();

    public IReadOnlyList<string> Lines
    {
        // Copied under the lock, so a caller can enumerate the result while Add appends.
        get { lock (_lines) return _lines.ToList(); }
    }

    public bool Saw(string line) => Lines.Contains(line);

    public bool SawStart(string prefix) => Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void Clear()
    {
        // LastCause is not reset here, so it still tells the latest disconnect after a clear.
        lock (_lines) _lines.Clear();
        Calls.Clear();
    }

    void Add(string line)
    {
        lock (_lines) _lines.Add(line);
    }

    /// <summary>
    /// Arguments null, {1, 2} and 1.5 give "null,[1 2],1.5": spaces inside an int array keep its
    /// elements apart from the arguments, and the invariant culture keeps the decimal point on any
    /// machine.
    /// </summary>
    static string Format(object?[] args) => string.Join(",", args.Select(a => a switch
    {
        null => "null",
        int[] ints => "[" + string.Join(" ", ints) + "]",
        _ => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture),
    }));
}
