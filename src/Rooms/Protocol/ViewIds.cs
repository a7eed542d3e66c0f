namespace MahjongTable.Rooms.Protocol;

/// <summary>
/// How networked object ids are shared out: ids below <see cref="BLOCK"/> are the fixed ids of scene
/// objects, the same on every device; each actor creates objects with ids from its own block, so two
/// players never pick the same id and the server can check that an id is the sender's to use.
/// </summary>
public static class ViewIds
{
    public const int BLOCK = 1_000_000;

    /// <summary>The highest actor number whose block of ids fits in a 32-bit id.</summary>
    public const int MAX_ACTOR = int.MaxValue / BLOCK - 1;

    /// <summary>Owner value of a scene object that nobody has taken: the master controls it.</summary>
    public const int ROOM_OWNER = 0;

    public static bool IsSceneId(int viewId) => viewId is > 0 and < BLOCK;

    public static int ActorOf(int viewId) => viewId / BLOCK;

    public static bool BelongsTo(int viewId, int actor) => viewId > 0 && viewId % BLOCK != 0 && ActorOf(viewId) == actor;

    public static int First(int actor) => actor * BLOCK + 1;

    public static int Last(int actor) => actor * BLOCK + BLOCK - 1;
}
