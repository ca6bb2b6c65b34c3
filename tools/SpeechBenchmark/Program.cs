using System.Diagnostics;
using FrameBench;
using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;

// What reading the stories aloud costs: for each site's name and story the time to its first samples
// and until espeak-ng has made all of it, the WAV kept, and how long a second reading takes to start
// from the cache.
// Run: dotnet run -c Release --project tools/SpeechBenchmark
var espeak = EspeakSynthesizer.Find();
if (espeak is null)
{
    Console.Error.WriteLine("espeak-ng is not installed (Debian package espeak-ng).");
    return 1;
}
var folder = Directory.CreateTempSubdirectory("memorywalk-speech-bench-").FullName;
try
{
    var host = new HeadlessHost(new Scene(new Log()));
    var player = SpeechServices.AddTo(host.Scene, folder, espeak, () => null)!;
    host.Frame();

    // As the description's Listen button reads them: the name, then the story.
    var texts = SiteTexts.Descriptions().Select(d => d.Key.Trim() + ".\n" + d.Value).ToList();
    var made = new List<(double FirstMs, double Ms, long Bytes, double Seconds, int Words)>();
    foreach (var text in texts)
    {
        var since = DateTime.UtcNow;
        var clock = Stopwatch.StartNew();
        player.Press(text);
        while (player.State == SpeechState.Synthesising)
        {
            Thread.Sleep(1);
            host.Frame();
        }
        var first = clock.Elapsed.TotalMilliseconds;
        // Kept once the whole reading is in.
        while (!Directory.GetFiles(folder, "speech-*.wav").Any(f => File.GetLastWriteTimeUtc(f) >= since) && player.State == SpeechState.Playing)
        {
            Thread.Sleep(1);
            host.Frame();
        }
        var ms = clock.Elapsed.TotalMilliseconds;
        var file = Directory.GetFiles(folder, "speech-*.wav").Select(f => new FileInfo(f)).OrderByDescending(f => f.LastWriteTimeUtc).First();
        made.Add((first, ms, file.Length, WavHeader.Read(file.FullName).Seconds, text.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Length));
        player.Stop();
    }

    var hits = new List<double>();
    // The latest ones: the earliest have made room for them.
    foreach (var text in texts.TakeLast(5))
    {
        var clock = Stopwatch.StartNew();
        player.Press(text);
        hits.Add(clock.Elapsed.TotalMilliseconds);
        if (player.State != SpeechState.Playing) throw new InvalidOperationException("A cached reading did not start at once.");
        player.Stop();
    }

    static string Spread(IEnumerable<double> values, string unit)
    {
        var sample = new Timings(unit);
        foreach (var value in values) sample.Add(value);
        return $"median {sample.Median:F1} {unit}, max {sample.Max:F1} {unit}";
    }
    Console.WriteLine($"A site's name and story ({texts.Count} sites), press to playing (headless frames, 1 ms apart): {Spread(made.Select(m => m.FirstMs), "ms")}");
    Console.WriteLine($"Synthesis of a site's name and story, press to kept: {Spread(made.Select(m => m.Ms), "ms")}");
    Console.WriteLine($"Speech length: {Spread(made.Select(m => m.Seconds), "s")}; {made.Sum(m => m.Words) * 60 / made.Sum(m => m.Seconds):F0} words a minute");
    Console.WriteLine($"WAV size: {Spread(made.Select(m => m.Bytes / 1048576.0), "MiB")}; all {texts.Count} together {made.Sum(m => m.Bytes) / 1048576.0:F1} MiB, kept under {SpeechCache.DefaultMaxBytes / 1048576} MiB");
    Console.WriteLine($"Cached reading to playing (silent sink): {Spread(hits.Skip(1), "ms")}");
    Console.WriteLine($"Speech files left after all {texts.Count}: {Directory.GetFiles(folder, "speech-*.wav").Sum(f => new FileInfo(f).Length) / 1048576.0:F1} MiB");
}
finally
{
    Directory.Delete(folder, recursive: true);
}
return 0;
