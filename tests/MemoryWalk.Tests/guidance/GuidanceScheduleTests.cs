using System.Xml.Linq;
using MemoryWalk.Guidance;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Tests.Guidance;

/// <summary>When the guidance speaks by itself over a recorded walk to the Mosteiro de São Domingos.</summary>
public sealed class GuidanceScheduleTests
{
    private static readonly LatLon Domingos = new(38.71483, -9.138517);

    public static string WalkFile => Path.Combine(Repository.Root, "tests", "MemoryWalk.Tests", "guidance", "walk-to-s-domingos.gpx");

    /// <summary>The walk's fixes: seconds from its start and metres to the site.</summary>
    private static List<(double Seconds, double Metres)> Walk()
    {
        XNamespace gpx = "http://www.topografix.com/GPX/1/1";
        var points = XDocument.Load(WalkFile).Descendants(gpx + "trkpt").Select(p => (
            Time: DateTime.Parse((string)p.Element(gpx + "time")!, null, System.Globalization.DateTimeStyles.RoundtripKind),
            At: new LatLon((double)p.Attribute("lat")!, (double)p.Attribute("lon")!))).ToList();
        return [.. points.Select(p => ((p.Time - points[0].Time).TotalSeconds, Geodesy.Metres(p.At, Domingos)))];
    }

    /// <summary>The walk through the schedule, blocked between the given seconds (a reading the visitor started).</summary>
    private static List<(double Seconds, double Metres)> Said(double blockedFrom = -1, double blockedTo = -1)
    {
        var schedule = new GuidanceSchedule();
        return [.. Walk().Where(f => schedule.Next(f.Seconds, f.Metres, blocked: f.Seconds >= blockedFrom && f.Seconds < blockedTo))];
    }

    [Fact]
    public void TheWalkIsSpokenOfAtItsStartEachFiftyMetresAndAtEachMark()
    {
        var said = Said();

        // 306 m at the start, 253 and 201 m walking, 134 m at a run; the 100 m mark, passed 8 s later,
        // is held to 10 s after the last (77 m); then the 50 m and the 25 m marks.
        Assert.Equal([0, 36, 72, 96, 108, 168, 184], said.Select(s => s.Seconds));
        Assert.Contains(said, s => s.Metres is <= 100 and > 50);
        Assert.Contains(said, s => s.Metres is <= 50 and > 25);
        Assert.Contains(said, s => s.Metres <= 25);
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(20, 60)]
    [InlineData(90, 150)]
    public void PhrasesAreTenSecondsApartNeverWhileBlockedAndNeverWithoutCause(double blockedFrom, double blockedTo)
    {
        var said = Said(blockedFrom, blockedTo);

        Assert.All(said.Zip(said.Skip(1)), pair => Assert.True(pair.Second.Seconds - pair.First.Seconds >= GuidanceSchedule.QuietSeconds, $"{pair.First} then {pair.Second}"));
        Assert.DoesNotContain(said, s => s.Seconds >= blockedFrom && s.Seconds < blockedTo);
        Assert.All(said.Zip(said.Skip(1)), pair => Assert.True(
            pair.First.Metres - pair.Second.Metres >= GuidanceSchedule.ProgressMetres - 1e-9
            || new[] { 100.0, 50, 25 }.Any(m => pair.First.Metres > m && pair.Second.Metres <= m),
            $"{pair.Second} was said without 50 m of progress or a mark since {pair.First}"));
    }

    [Fact]
    public void WhatWasHeldBackIsSaidOnceThePlayerIsFree()
    {
        // A reading holds the player from the 20th to the 60th second, over two 50 m steps.
        var said = Said(20, 60);

        Assert.Equal(60, said[1].Seconds);
        Assert.Equal(2, said.Count(s => s.Seconds <= 60));
    }

    [Fact]
    public void AskingCountsAsSpokenSoTheScheduleGoesOnFromThere()
    {
        var schedule = new GuidanceSchedule();
        Assert.True(schedule.Next(0, 300, blocked: false));
        schedule.Said(12, 260);

        Assert.False(schedule.Next(16, 250, blocked: false));
        Assert.False(schedule.Next(30, 215, blocked: false));
        Assert.True(schedule.Next(34, 205, blocked: false));
    }

    [Fact]
    public void ANewTargetIsSpokenOfAtOnce()
    {
        var schedule = new GuidanceSchedule();
        Assert.True(schedule.Next(0, 300, blocked: false));

        schedule.Reset();

        Assert.True(schedule.Next(2, 800, blocked: false));
    }
}
