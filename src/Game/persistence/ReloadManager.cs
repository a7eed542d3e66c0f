using MahjongTable.Engine;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// The keeper of the game snapshot: the complete description of the table in its present state, which
/// every part of the table updates as it changes. One per device, kept across tables.
/// </summary>
public sealed partial class ReloadManager
{
    public static ReloadManager One => Device.Current.Single<ReloadManager>();

    /// <summary>The current description, always up to date.</summary>
    public GameData Current { get; private set; } = new();

    /// <summary>A game is under way and may be copied periodically.</summary>
    public bool IsUp { get; set; }

    /// <summary>Starts a fresh, empty description, as when a reload begins; the copy kept on the device stays.</summary>
    public void Reset()
    {
        IsUp = false;
        Current = new GameData();
    }
}
