using System.Runtime.CompilerServices;

namespace MemoryWalk.Tests;

/// <summary>
/// Before any test runs, the settings and log folders point into a scratch folder of this run, so
/// no test, nor an app a test starts, reads or writes the visitor's own ~/.config or ~/.local/state.
/// </summary>
internal static class PrivateXdgFolders
{
    [ModuleInitializer]
    internal static void Use()
    {
        var root = Directory.CreateTempSubdirectory("memorywalk-xdg-").FullName;
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(root, "config"));
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(root, "state"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
