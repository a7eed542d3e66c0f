/*
 * Pairs a tile's identity, fixed at construction, with its location, which SetState alone changes
 * afterwards. Family and value together make the face, and the hash folds both into one number.
 * Tiles with the same face share that hash, so only the ID passed in by the caller can tell them
 * apart.
 */
namespace entity;

/// <summary>One tile of the set while the set is composed: its face, its name and where it lies.</summary>
public sealed class Tile
{
    public const int SUIT_TILE_COUNT = 9;
    public const int DRAGON_TILE_COUNT = 3;
    public const int WIND_TILE_COUNT = 4;
    public const int FLOWER_TILE_COUNT = 4;
    public const int SEASON_TILE_COUNT = 4;

    public enum Family
    {
        None = 0,
        Characters = 1,
        Dots = 2,
        Bamboos = 3,
        Winds = 4,
        Dragons = 5,
        Flowers = 6,
        Season = 7,
        Animals = 8,
        Jokers = 9,
    }

    /// <summary>The face value within a family; the families reuse the same numbers.</summary>
    public enum Value
    {
        Suit_1 = 1, Suit_2 = 2, Suit_3 = 3, Suit_4 = 4, Suit_5 = 5, Suit_6 = 6, Suit_7 = 7, Suit_8 = 8, Suit_9 = 9,
        /// <summary>
        /// East, White and Suit_1 are all 1 and compare equal, so a value identifies a face only
        /// together with its family.
        /// </summary>
        East = 1, South = 2, West = 3, North = 4,
        White = 1, Green = 2, Red = 3,
        Plum = 1, Lily = 2, Chrysanthemum = 3, Bamboo = 4,
        Spring = 1, Summer = 2, Autumn = 3, Winter = 4,
        Chicken = 1, Centipede = 2, Cat = 3, Mouse = 4, Clown = 5,
        Joker = 1, Fei = 2, Vietnamese = 3,
    }

    /// <summary>
    /// A player's exposed state is the plain one plus 4: Player2 is 4, Player2Exposed is 8.
    /// </summary>
    public enum State
    {
        Wall = 0,
        Cemetery = 1,
        Player0 = 2, Player1 = 3, Player2 = 4, Player3 = 5,
        Player0Exposed = 6, Player1Exposed = 7, Player2Exposed = 8, Player3Exposed = 9,
    }

    readonly Value m_value;
    readonly Family m_family;
    /// <summary>
    /// Not set by the constructor, so a new tile starts at 0, which is Wall.
    /// </summary>
    State m_state;
    readonly int m_uniqueID;
    readonly string m_name;

    public Tile(string name, Family family, Value value, int uniqueid)
    {
        m_name = name;
        m_family = family;
        m_value = value;
        m_uniqueID = uniqueid;
    }

    public int UniqueID => m_uniqueID;

    public Family GetFamily() => m_family;

    public Value GetValue() => m_value;

    /// <summary>The tile's name, also the name of the networked template of its face.</summary>
    public string GetName() => m_name;

    public State GetState() => m_state;

    public void SetState(State state) => m_state = state;

    public bool IsHonorTile() => m_family is Family.Winds or Family.Dragons;

    /// <summary>
    /// Compares numbers, so it depends on the suit families staying below Winds, which is 4.
    /// </summary>
    public bool IsSuitTile() => (int)m_family < 4;

    public int GetHashValue() => GetTileHashValue(m_family, m_value);

    /// <summary>
    /// Values stay below 10, so the tens hold the family and the units the value: Dots with Suit_5
    /// gives 2 * 10 + 5 = 25.
    /// </summary>
    public static int GetTileHashValue(Family family, Value value) => (int)family * 10 + (int)value;

    public override string ToString() => m_name;
}
