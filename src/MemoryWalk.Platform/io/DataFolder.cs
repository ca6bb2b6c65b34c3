namespace MemoryWalk.Platform.IO;

/// <summary>
/// Where the app keeps what must survive a restart (tile cache, raster tiles): the folder given
/// with --data-dir, else $XDG_DATA_HOME/memorywalk, else ~/.local/share/memorywalk, or the
/// platform's local application data folder outside Linux.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "memorywalk";

    /// <summary>The data folder, created if it is missing.</summary>
    public static string Resolve(string? overridePath)
    {
        var path = Locate(overridePath, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
        Directory.CreateDirectory(path);
        return path;
    }

    internal static string Locate(string? overridePath, Func<string, string?> environment, bool followXdg)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        if (!followXdg)
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolderName);

        // The XDG base directory rules: an empty or relative value counts as unset.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
