using System.Text.Json;
using System.Text.Json.Nodes;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;

namespace MemoryWalk.Settings;

/// <summary>
/// settings.json in the config folder, as one JSON object. A file that is no JSON object (damaged,
/// or another program's) is set aside as settings.json.bad with one warning, never written over;
/// a link is neither followed nor replaced, so nothing outside the folder is read or written.
/// Writes go through a temporary file and a rename. Each fault is one warning, and the values
/// hold for the run all the same.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Far more than the few settings take: a larger file is someone else's.</summary>
    private const long MaxBytes = 64 * 1024;

    // A key twice is a damaged file: which of the two was meant cannot be told.
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };
    private static readonly JsonSerializerOptions Writing = new() { WriteIndented = true };

    private readonly DataFiles _folder;
    private readonly Log _log;
    private readonly HashSet<string> _saveFaults = [];
    private bool _writable = true;

    private SettingsFile(string folder, Log log)
    {
        _folder = new DataFiles(folder);
        _log = log;
    }

    public string Path => _folder.PathOf(FileName);

    /// <summary>What the file holds, unknown keys too, so a save keeps them; empty when it could not be read.</summary>
    public JsonObject Values { get; private set; } = [];

    /// <summary>Reads the file in <paramref name="folder"/>; a missing one is an empty object.</summary>
    public static SettingsFile Open(string folder, Log log)
    {
        var file = new SettingsFile(folder, log);
        file.Load();
        return file;
    }

    /// <summary>Sets the keys and writes the file; a write that fails warns once per cause.</summary>
    public void Save(IEnumerable<KeyValuePair<string, JsonNode?>> changes)
    {
        foreach (var (key, value) in changes) Values[key] = value;
        if (!_writable) return;
        try
        {
            _folder.Write(FileName, JsonSerializer.SerializeToUtf8Bytes(Values, Writing));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder and a full disk are two causes; the same one again says nothing new.
            if (_saveFaults.Add(e.GetType().Name + e.HResult))
                _log.Warning($"The settings could not be kept in {Path}: {e.Message} They hold for this run only.");
        }
    }

    private void Load()
    {
        var path = Path;
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            _writable = false;
            _log.Warning($"The settings file {path} is a link to {target}: it is neither read nor replaced, and this run uses the default settings.");
            return;
        }
        if (!info.Exists && !Directory.Exists(path)) return;

        byte[] bytes;
        try
        {
            if (info.Exists && info.Length > MaxBytes)
            {
                SetAside($"is {info.Length} bytes long, too long for MemoryWalk's settings");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            _log.Warning($"The settings file {path} cannot be read ({e.Message}); this run uses the default settings.");
            return;
        }

        JsonNode? document;
        try
        {
            document = JsonNode.Parse(bytes, documentOptions: Reading);
        }
        catch (JsonException e)
        {
            SetAside($"is damaged ({e.Message})");
            return;
        }
        if (document is JsonObject values) Values = values;
        else SetAside("does not hold MemoryWalk's settings (it is no JSON object)");
    }

    /// <summary>Moves the file to a free settings.json.bad name, so what it held is there to look at.</summary>
    private void SetAside(string why)
    {
        var path = Path;
        var aside = path + ".bad";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.bad{n}";
        try
        {
            File.Move(path, aside);
            _log.Warning($"The settings file {path} {why}; it is kept as {aside}, and this run uses the default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            _log.Warning($"The settings file {path} {why}, and it cannot be set aside ({e.Message}): it is left as it is, and this run uses the default settings.");
        }
    }
}
