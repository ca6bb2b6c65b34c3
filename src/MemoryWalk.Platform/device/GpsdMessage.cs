using System.Globalization;
using System.Text.Json;

namespace MemoryWalk.Platform.Device;

/// <summary>One line of gpsd's JSON protocol, as far as the location service cares.</summary>
internal abstract record GpsdMessage
{
    public const string Watch = "?WATCH={\"enable\":true,\"json\":true}\n";

    /// <summary>Reads a line; anything that is not a JSON object with a class is malformed.</summary>
    public static GpsdMessage Parse(string line)
    {
        try
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("class", out var cls) || cls.ValueKind != JsonValueKind.String)
                return new GpsdMalformed();
            return cls.GetString() switch
            {
                "VERSION" => new GpsdVersion(Text(root, "release") ?? "?", Number(root, "proto_major") is { } major ? (int)major : 0),
                "TPV" => Position(root),
                "ERROR" => new GpsdError(Text(root, "message") ?? ""),
                var other => new GpsdOther(other!),
            };
        }
        catch (JsonException)
        {
            return new GpsdMalformed();
        }
    }

    /// <summary>Mode 2 (2D) or 3 (3D) with a position is a fix; mode 0 or 1, or no position, is not.</summary>
    private static GpsdMessage Position(JsonElement tpv)
    {
        var mode = Number(tpv, "mode") is { } m ? (int)m : 0;
        if (mode < 2 || Number(tpv, "lat") is not { } lat || Number(tpv, "lon") is not { } lon) return new GpsdNoFix(mode);
        // A receiver or a peer that sends an impossible position has no fix to give.
        if (lat is not (>= -90 and <= 90) || lon is not (>= -180 and <= 180)) return new GpsdNoFix(mode);

        var altitude = Number(tpv, "altHAE") ?? Number(tpv, "alt") ?? 0;
        // eph is gpsd's horizontal error estimate; older gpsd only give it per axis.
        var accuracy = Number(tpv, "eph") ?? Max(Number(tpv, "epx"), Number(tpv, "epy")) ?? 0;
        var time = Text(tpv, "time");
        var stamp = time is not null && DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)
            ? LocationReading.UnixSeconds(t)
            : LocationReading.UnixSeconds(DateTimeOffset.UtcNow);
        return new GpsdFix(new LocationReading(lat, lon, altitude, (float)accuracy, stamp), time);
    }

    private static double? Max(double? a, double? b) => a is null ? b : b is null ? a : Math.Max(a.Value, b.Value);

    // TryGetDouble: GetDouble throws on a number past double's range (1e400), which would end the connection's worker.
    private static double? Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? d : null;

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

internal sealed record GpsdVersion(string Release, int ProtocolMajor) : GpsdMessage;

/// <summary>A fix; <paramref name="Time"/> is the report's own time text, absent early in a receiver's start.</summary>
internal sealed record GpsdFix(LocationReading Reading, string? Time) : GpsdMessage;

internal sealed record GpsdNoFix(int Mode) : GpsdMessage;

internal sealed record GpsdError(string Message) : GpsdMessage;

internal sealed record GpsdOther(string Class) : GpsdMessage;

internal sealed record GpsdMalformed : GpsdMessage;
