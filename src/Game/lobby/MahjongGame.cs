namespace com.kestrom.vantrelle;

/// <summary>The keys and values of the player properties the lobby publishes.</summary>
public static class MahjongGame
{
    public const string PLAYER_READY = "IsPlayerReady";
    public const string PLAYER_LIVES = "PlayerLives";
    public const string PLAYER_LOADED_LEVEL = "PlayerLoadedLevel";

    /// <summary>The player's score, reset to 0 when the player's row appears in the room panel.</summary>
    public const string PLAYER_SCORE = "Score";

    public const int PLAYER_MAX_LIVES = 3;
}
