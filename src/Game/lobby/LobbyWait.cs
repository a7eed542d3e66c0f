using MahjongTable.Engine;

namespace com.kestrom.vantrelle;

/// <summary>The lobby's waits for the room service, each bounded so that no answer cannot hold the lobby.</summary>
public static class LobbyWait
{
    /// <summary>How long the lobby waits for the service to connect or to answer a request.</summary>
    public const double SERVICE_ANSWER_SECONDS = 15;

    /// <summary>Resumes once the condition holds or the service has had its time; the caller looks at the condition again to tell which.</summary>
    public static Wait ForService(Func<bool> condition)
    {
        var clock = Device.Current.Clock;
        var deadline = clock.Time + SERVICE_ANSWER_SECONDS;
        return Wait.Until(() => condition() || clock.Time >= deadline);
    }
}
