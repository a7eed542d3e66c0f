using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Scenes;

/// <summary>
/// The table's accessories in the scene: the wind indicator in the middle, the round indicator above it
/// and a repeat counter on every seat's edge, each networked under a fixed id; the networked templates
/// of the three dice, which the master makes when the table opens; and the plates and scores: the score
/// keeper and the plates under fixed ids, the bets, the payment labels' template and the amount field.
/// </summary>
public static class AccessoryObjects
{
    public const int ROUND_INDICATOR_VIEW_ID = 10;

    /// <summary>Seat s's counter has this id plus s.</summary>
    public const int FIRST_REPEAT_COUNTER_VIEW_ID = 11;

    /// <summary>Width, thickness and depth of the wind plaque: its corners reach the edge of the table's centre.</summary>
    public static readonly Vector3 WIND_INDICATOR_SIZE = new(0.1f, 0.005f, 0.1f);

    /// <returns>The plates, whose seat swaps whatever else keeps something per seat follows.</returns>
    public static PlayerNameBoard Build(TableNetwork network)
    {
        for (var die = 1; die <= DiceController.NUM_DICE; die++)
        {
            var name = DiceController.TEMPLATE_PREFIX + die;
            network.Templates.Register(name, () => BuildDie(name));
        }
        BuildWindIndicator();
        var round = new GameObject(nameof(RoundIndicator)).AddBehaviour<RoundIndicator>();
        network.RegisterSceneObject(round, ROUND_INDICATOR_VIEW_ID);
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var counter = new GameObject(nameof(RepeatCounter) + side);
            counter.Transform.Position = RepeatCounter.RestingPosition(side);
            counter.Transform.EulerAngles = Globals.GetTextEulerAlongSide(side);
            counter.Transform.LocalScale = Globals.TEXT_SCALE;
            var behaviour = counter.AddBehaviour<RepeatCounter>();
            behaviour.Seat(side);
            network.RegisterSceneObject(behaviour, FIRST_REPEAT_COUNTER_VIEW_ID + side);
        }
        return BuildPlatesAndScores(network);
    }

    static PlayerNameBoard BuildPlatesAndScores(TableNetwork network)
    {
        Device.Current.Single<AccessorySingles>().Clear();
        PaymentController.Register(network.Templates);
        var scores = new GameObject(nameof(ScoreManager)).AddBehaviour<ScoreManager>();
        network.RegisterSceneObject(scores, ScoreManager.VIEW_ID);
        var plates = new GameObject("PlayerNames").AddBehaviour<PlayerNameBoard>();
        network.RegisterSceneObject(plates, PlayerNameBoard.VIEW_ID);
        BetController.CreateAll();
        ScoreInputHandler.Create();
        return plates;
    }

    static void BuildWindIndicator()
    {
        var plaque = new GameObject(nameof(WindIndicator)) { Tag = WindIndicator.TAG };
        plaque.Transform.Position = new Vector3(0, WIND_INDICATOR_SIZE.Y / 2, 0);
        var look = plaque.AddBehaviour<Renderable>();
        look.Mesh = MeshKind.Plaque;
        look.Texture = WindIndicator.TEXTURE;
        look.Size = WIND_INDICATOR_SIZE;
        plaque.AddBehaviour<WindIndicator>();
    }

    static GameObject BuildDie(string name)
    {
        var die = new GameObject(name + DiceController.CLONE_SUFFIX);
        var look = die.AddBehaviour<Renderable>();
        look.Mesh = MeshKind.Die;
        look.Texture = DiceController.TEXTURE;
        look.Size = new Vector3(DiceController.SIZE);
        look.CastsShadow = true;
        die.AddBehaviour<BoxCollider>().Size = look.Size;
        die.AddBehaviour<DiceController>();
        return die;
    }
}
