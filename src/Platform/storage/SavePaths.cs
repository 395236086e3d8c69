namespace CamberCity.Platform.Storage;

/// <summary>Where the save and the log live on disk when the command line does not say otherwise.</summary>
public static class SavePaths
{
    /// <summary>The save's file name in the data folder.</summary>
    public const string SaveFileName = "save.db";
    /// <summary>The log's file name in the data folder.</summary>
    public const string LogFileName = "camber-city.log";
    private const string AppFolder = "camber-city";

    /// <summary>
    /// <c>$XDG_DATA_HOME/camber-city</c>, or <c>~/.local/share/camber-city</c> when XDG_DATA_HOME is unset, empty
    /// or relative (the XDG base-directory rules say to ignore a relative one). The folder is not created here.
    /// </summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolder);

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>The save file in <paramref name="dataDir"/>.</summary>
    public static string SaveFile(string dataDir) => Path.Combine(dataDir, SaveFileName);

    /// <summary>The log file in <paramref name="dataDir"/>, next to the save.</summary>
    public static string LogFile(string dataDir) => Path.Combine(dataDir, LogFileName);
}
