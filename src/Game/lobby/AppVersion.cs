namespace com.kestrom.vantrelle;

/// <summary>The app's version, "major.minor"; players' nicknames carry it so that mixed tables can agree on features.</summary>
public static class AppVersion
{
    public const string TEXT = "0.73";
}
