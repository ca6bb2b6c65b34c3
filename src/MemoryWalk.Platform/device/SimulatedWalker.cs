using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// <c>--location sim</c>: a visitor walked with the keyboard. Arrow keys or WASD walk at a brisk
/// 1.4 m/s (up is north, increasing latitude), Shift runs ten times as fast, T walks straight to
/// <see cref="Target"/> and stops there (any walking key takes over again). Fixes come once a
/// second of scene time, like a receiver's, also while the visitor stands still.
/// </summary>
public sealed class SimulatedWalker(LatLon start) : ILocationProvider
{
    public const double WalkingSpeed = 1.4;
    public const double RunFactor = 10;
    public const float Accuracy = 5;

    /// <summary>The keys, for the on-screen hint.</summary>
    public const string KeyHint = "Arrows / WASD walk · Shift runs · T walks to the target";

    private readonly FixTimer _fixes = new();
    private double _startedAt;
    private double _startedAtUnix;

    public LatLon Position { get; private set; } = start;

    /// <summary>Where T walks to; the app sets the current target site here.</summary>
    public LatLon? Target { get; set; }

    public bool IsWalkingToTarget { get; private set; }

    public string Description => $"simulated visitor at {Position}";

    public void Start(LocationService service)
    {
        _fixes.Start(service.Scene.Time.Now, firstAtOnce: true);
        _startedAt = service.Scene.Time.Now;
        _startedAtUnix = LocationReading.UnixSeconds(DateTimeOffset.UtcNow);
    }

    public void Update(LocationService service)
    {
        var time = service.Scene.Time;
        Walk(service.Scene.Input, time.DeltaTime);
        if (!_fixes.Tick(time.Now)) return;
        var now = _startedAtUnix + (time.Now - _startedAt);
        service.Report(new LocationReading(Position.Latitude, Position.Longitude, 0, Accuracy, now));
    }

    public void Stop() => IsWalkingToTarget = false;

    private void Walk(InputState input, float deltaTime)
    {
        var keys = KeysAct?.Invoke() ?? true;
        var north = keys ? (Held(input, Key.Up, Key.W) ? 1 : 0) - (Held(input, Key.Down, Key.S) ? 1 : 0) : 0;
        var east = keys ? (Held(input, Key.Right, Key.D) ? 1 : 0) - (Held(input, Key.Left, Key.A) ? 1 : 0) : 0;
        var step = WalkingSpeed * deltaTime * (input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? RunFactor : 1);

        if (north != 0 || east != 0)
        {
            IsWalkingToTarget = false;
            var length = Math.Sqrt(north * north + east * east);
            Position = Geodesy.Offset(Position, north / length * step, east / length * step);
            return;
        }
        // A walking key tapped too briefly to take a step still takes over from the walk to the target.
        if (keys && AnyTapped(input)) IsWalkingToTarget = false;
        else if (keys && input.WasKeyPressed(Key.T)) IsWalkingToTarget = !IsWalkingToTarget && Target is not null;
        if (!IsWalkingToTarget || Target is not { } target) return;

        var (toNorth, toEast) = Geodesy.Displacement(Position, target);
        var distance = Math.Sqrt(toNorth * toNorth + toEast * toEast);
        if (distance <= step)
        {
            Position = target;
            IsWalkingToTarget = false;
            return;
        }
        Position = Geodesy.Offset(Position, toNorth / distance * step, toEast / distance * step);
    }

    private static readonly Key[] WalkingKeys = [Key.Up, Key.W, Key.Down, Key.S, Key.Right, Key.D, Key.Left, Key.A];

    private static bool AnyTapped(InputState input)
    {
        foreach (var key in WalkingKeys)
        {
            if (input.WasKeyPressed(key)) return true;
        }
        return false;
    }

    private static bool Held(InputState input, Key arrow, Key letter) => input.IsKeyDown(arrow) || input.IsKeyDown(letter);

    /// <summary>
    /// Whether the keys walk now (always, unless set): a scene lets them act only on the screen
    /// that shows them, so the same arrows can move through a list elsewhere. A walk to the
    /// target goes on regardless.
    /// </summary>
    public Func<bool>? KeysAct { get; set; }
}
