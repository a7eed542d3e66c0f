namespace MahjongTable.Engine;

/// <summary>
/// Holds a profile for one app: a lock file beside the preference file, locked while the app runs (the
/// system lets go of it when the app ends, also when it crashes). A second app finds it locked.
/// </summary>
sealed class ProfileLock : IDisposable
{
    readonly FileStream _file;

    ProfileLock(FileStream file) => _file = file;

    public enum Outcome { Held, HeldByAnotherApp, Unavailable }

    /// <summary>Takes the lock of the preference file at the path: held, held by another app, or not to be had in this place.</summary>
    public static (ProfileLock? Lock, Outcome Outcome) Take(string preferencesPath)
    {
        var path = preferencesPath + ".lock";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, Outcome.Unavailable);
        }
        try
        {
            return (new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)), Outcome.Held);
        }
        // Opening the lock file in a folder that is there, a plain input-output error is the lock refused;
        // its subclasses (no such file, …) and a refused permission mean that no lock can be had here.
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            return (null, Outcome.HeldByAnotherApp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, Outcome.Unavailable);
        }
    }

    public void Dispose() => _file.Dispose();
}
