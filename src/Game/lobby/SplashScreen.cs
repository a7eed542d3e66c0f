using System.Collections;
using MahjongTable.Engine;

namespace com.kestrom.vantrelle;

/// <summary>Holds the lobby back for a moment the first time the app starts, then shows it.</summary>
public sealed class SplashScreen : Behaviour
{
    public const float FIRST_START_DELAY = 0.5f;

    public UiElement? MainPanel { get; set; }

    protected override void Start() => StartRoutine(Show());

    IEnumerator Show()
    {
        var statics = Device.Single<LobbyStatics>();
        if (statics.SplashFirstTime)
        {
            MainPanel?.SetActive(false);
            statics.SplashFirstTime = false;
            yield return Wait.Seconds(FIRST_START_DELAY);
        }
        MainPanel?.SetActive(true);
    }
}
