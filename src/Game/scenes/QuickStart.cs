using System.Collections;
using MahjongTable.Engine;
using com.kestrom.vantrelle;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Scenes;

/// <summary>
/// A scripted quick start: once the lobby shows, it opens a table alone through the lobby's hidden
/// quick start. For trying the table alone and for pictures of it; <see cref="TableDealer"/> deals.
/// </summary>
public sealed class QuickStart : Behaviour
{
    bool _allTiles;

    /// <summary>Begins on the current device; the lobby is loaded as at every start.</summary>
    /// <param name="allTiles">Play with every optional group of tiles: the largest set there is.</param>
    public static QuickStart Begin(bool allTiles = false)
    {
        var holder = new GameObject(nameof(QuickStart)) { KeepAcrossLoads = true };
        var quickStart = holder.AddBehaviour<QuickStart>();
        quickStart._allTiles = allTiles;
        return quickStart;
    }

    /// <summary>Chooses every optional group of tiles, the largest set there is; the table takes the choice up when it builds its wall.</summary>
    public static void UseEveryTile()
    {
        var chosen = Settings.Chosen;
        chosen._numSuitsCode = 3;
        chosen._dragonWinds = true;
        chosen._flowerSeasons = true;
        chosen._animals = true;
        chosen._jokers = true;
        chosen._fei = true;
        chosen._clowns = true;
        chosen._vietnamese = true;
    }

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        LobbyLoginPanel? panel = null;
        yield return Wait.Until(() => (panel = Device.Objects.BehavioursOfType<LobbyLoginPanel>().FirstOrDefault()) is { IsReadyForQuickStart: true });
        if (_allTiles) UseEveryTile();
        panel!.BeginQuickStart();
    }
}
