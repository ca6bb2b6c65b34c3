namespace MemoryWalk.Platform.IO;

/// <summary>
/// Where the app keeps what must survive a restart (tile cache, raster tiles): the folder given
/// with --data-dir, else $XDG_DATA_HOME/memorywalk, else ~/.local/share/memorywalk, or the
/// platform's local application data folder outside Linux. The kept settings and the kept log
/// have their own folders by the same rules (<see cref="ConfigFolder"/>, <see cref="StateFolder"/>).
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "memorywalk";

    /// <summary>One of the XDG base folders: its variable, its default under the home folder, and the folder used outside Linux.</summary>
    internal sealed record XdgBase(string Variable, string UnderHome, Environment.SpecialFolder Elsewhere);

    internal static readonly XdgBase Data = new("XDG_DATA_HOME", ".local/share", Environment.SpecialFolder.LocalApplicationData);
    internal static readonly XdgBase Config = new("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);
    internal static readonly XdgBase State = new("XDG_STATE_HOME", ".local/state", Environment.SpecialFolder.LocalApplicationData);

    private static bool FollowsXdg => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>The data folder, created if it is missing.</summary>
    public static string Resolve(string? overridePath)
    {
        var path = Locate(overridePath, Environment.GetEnvironmentVariable, FollowsXdg);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Where the settings kept between runs live ($XDG_CONFIG_HOME/memorywalk); not created here.</summary>
    public static string ConfigFolder() => LocateBase(Config, Environment.GetEnvironmentVariable, FollowsXdg);

    /// <summary>Where the logs of the last runs are kept ($XDG_STATE_HOME/memorywalk); not created here.</summary>
    public static string StateFolder() => LocateBase(State, Environment.GetEnvironmentVariable, FollowsXdg);

    internal static string Locate(string? overridePath, Func<string, string?> environment, bool followXdg) =>
        !string.IsNullOrWhiteSpace(overridePath) ? Path.GetFullPath(overridePath) : LocateBase(Data, environment, followXdg);

    internal static string LocateBase(XdgBase folder, Func<string, string?> environment, bool followXdg)
    {
        if (!followXdg)
            return Path.Combine(Environment.GetFolderPath(folder.Elsewhere, Environment.SpecialFolderOption.DoNotVerify), AppFolderName);

        // The XDG base directory rules: an empty or relative value counts as unset.
        var xdg = environment(folder.Variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, folder.UnderHome, AppFolderName);
    }
}
