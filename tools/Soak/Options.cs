using System.Globalization;

namespace Soak;

internal sealed record Options(string? Probe, int Frames, int Seed, int Every, double Seconds, int Megabytes, string Fault = "None", string Address = "127.0.0.1", int Port = 0, string RedirectTo = "")
{
    public static Options Read(string[] args)
    {
        var options = new Options(null, 100_000, 1, 10_000, 30, 300);
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            options = args[i] switch
            {
                "probe" => options with { Probe = Next() },
                "--frames" => options with { Frames = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--seed" => options with { Seed = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--every" => options with { Every = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--seconds" => options with { Seconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--fault" => options with { Fault = Next() },
                "--address" => options with { Address = Next() },
                "--port" => options with { Port = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--redirect-to" => options with { RedirectTo = Next() },
                "--megabytes" => options with { Megabytes = int.Parse(Next(), CultureInfo.InvariantCulture) },
                var other => throw new ArgumentException($"unknown argument '{other}'"),
            };
        }
        return options;
    }
}
