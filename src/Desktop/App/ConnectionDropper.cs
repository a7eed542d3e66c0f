/*
 * Polls each frame for a table, severs the transport once the delay has run, then destroys its own
 * holder so the cut happens once.
 */
using MahjongTable.Engine;
using MahjongTable.Game;

namespace MahjongTable.Desktop.App;

/// <summary>Cuts the app's connection once, the given time after the first table opened, as a lost network would.</summary>
public sealed class ConnectionDropper : Behaviour
{
    SeverableTransport _transport = null!;
    double _afterSeconds;
    double? _tableOpenedAt;

    public static void Begin(SeverableTransport transport, double afterSeconds)
    {
        // The app calls this before loading its first scene, so the holder must outlive scene
        // loads to see a table.
        var holder = new GameObject(nameof(ConnectionDropper)) { KeepAcrossLoads = true };
        var dropper = holder.AddBehaviour<ConnectionDropper>();
        dropper._transport = transport;
        dropper._afterSeconds = afterSeconds;
    }

    protected override void Update()
    {
        if (_tableOpenedAt == null)
        {
            if (GameController.OneOrNull != null) _tableOpenedAt = Device.Clock.Time;
            return;
        }
        // Seen at 12.0 with a delay of 5, the cut comes on the first frame at or past 17.0.
        if (Device.Clock.Time - _tableOpenedAt < _afterSeconds) return;
        Device.Log.Info("cutting the connection as the command line asked");
        _transport.Sever();
        GameObject.Destroy(GameObject);
    }
}
