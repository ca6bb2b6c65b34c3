using System.Collections;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public class RoutineTests
{
    private readonly HeadlessHost _host = new(step: 1f / 60f);
    private readonly List<string> _steps = [];
    private readonly Owner _owner;

    public RoutineTests() => _owner = _host.Scene.CreateNode("owner").AddComponent<Owner>();

    private sealed class Owner : Component
    {
        public List<string> steps = [];

        public long Frame => Time.FrameCount;

        protected internal override void OnEveryFrame() => steps.Add($"frame {Time.FrameCount}");
    }

    private string Stamp(string what) => $"{what} @{_host.Scene.Time.FrameCount}";

    [Fact]
    public void TheFirstStepRunsInsideTheStartingCallAndNullResumesNextFrame()
    {
        _host.Frame();
        _owner.StartRoutine(Steps());
        Assert.Equal(["one @1"], _steps);

        _host.Frames(2);
        Assert.Equal(["one @1", "two @2", "three @3"], _steps);

        IEnumerator Steps()
        {
            _steps.Add(Stamp("one"));
            yield return null;
            _steps.Add(Stamp("two"));
            yield return null;
            _steps.Add(Stamp("three"));
        }
    }

    [Fact]
    public void ARoutineStartedDuringAFramesUpdatesWaitsForTheNextFrame()
    {
        var starter = _host.Scene.CreateNode("starter").AddComponent(new Starter(this));
        _host.Frames(2);
        Assert.Equal(["begin @1", "after @2"], _steps);
    }

    private sealed class Starter(RoutineTests test) : Component
    {
        private bool _started;

        protected internal override void OnEveryFrame()
        {
            if (_started) return;
            _started = true;
            StartRoutine(Steps());
        }

        private IEnumerator Steps()
        {
            test._steps.Add(test.Stamp("begin"));
            yield return null;
            test._steps.Add(test.Stamp("after"));
        }
    }

    [Theory]
    [InlineData(2f, 120)]
    [InlineData(1.7f, 102)]
    [InlineData(0f, 1)]
    public void WaitSecondsResumesInTheFirstFrameThatMuchVirtualTimeLater(float seconds, int framesLater)
    {
        _host.Frame();
        _owner.StartRoutine(Wait());
        _host.Frames(framesLater - 1);
        Assert.Empty(_steps);
        _host.Frame();
        Assert.Equal([$"done @{1 + framesLater}"], _steps);

        IEnumerator Wait()
        {
            yield return new WaitSeconds(seconds);
            _steps.Add(Stamp("done"));
        }
    }

    [Fact]
    public void WaitUntilIsFirstCheckedInTheNextFrameThenOncePerFrame()
    {
        var checks = new List<long>();
        var ready = false;
        _host.Frame();
        _owner.StartRoutine(Wait());
        Assert.Empty(checks);

        _host.Frames(2);
        ready = true;
        _host.Frame();

        Assert.Equal([2L, 3L, 4L], checks);
        Assert.Equal(["ready @4"], _steps);

        IEnumerator Wait()
        {
            yield return new WaitUntil(() =>
            {
                checks.Add(_host.Scene.Time.FrameCount);
                return ready;
            });
            _steps.Add(Stamp("ready"));
        }
    }

    [Fact]
    public void ANestedRoutineRunsAtOnceAndTheOuterGoesOnWhenItEnds()
    {
        _host.Frame();
        _owner.StartRoutine(Outer());
        Assert.Equal(["outer @1", "inner @1"], _steps);
        _host.Frames(2);
        Assert.Equal(["outer @1", "inner @1", "inner again @2", "outer again @2", "outer end @3"], _steps);

        IEnumerator Outer()
        {
            _steps.Add(Stamp("outer"));
            yield return Inner();
            _steps.Add(Stamp("outer again"));
            yield return null;
            _steps.Add(Stamp("outer end"));
        }

        IEnumerator Inner()
        {
            _steps.Add(Stamp("inner"));
            yield return null;
            _steps.Add(Stamp("inner again"));
        }
    }

    [Fact]
    public void WaitingOnAnotherRoutineResumesOnceItIsDone()
    {
        _host.Frame();
        var other = _owner.StartRoutine(Ticks(3));
        _owner.StartRoutine(After(other));
        _host.Frames(5);
        Assert.Equal(["tick @1", "tick @2", "tick @3", "after @4"], _steps);

        IEnumerator Ticks(int count)
        {
            for (var i = 0; i < count; i++)
            {
                _steps.Add(Stamp("tick"));
                yield return null;
            }
        }

        IEnumerator After(Routine r)
        {
            yield return r;
            _steps.Add(Stamp("after"));
        }
    }

    [Fact]
    public void RoutinesStopWhenTheOwnersNodeBecomesInactiveAndDoNotComeBack()
    {
        _host.Frame();
        var routine = _owner.StartRoutine(Forever());
        _host.Frames(2);
        _owner.Node.SetActive(false);
        _host.Frames(2);
        _owner.Node.SetActive(true);
        _host.Frames(2);

        Assert.True(routine.IsDone);
        Assert.Equal(3, _steps.Count);

        IEnumerator Forever()
        {
            while (true)
            {
                _steps.Add(Stamp("tick"));
                yield return null;
            }
        }
    }

    [Fact]
    public void StartingOnAnInactiveNodeRunsNothingAndWarns()
    {
        _owner.Node.SetActive(false);
        var routine = _owner.StartRoutine(One());

        Assert.True(routine.IsDone);
        Assert.Empty(_steps);
        Assert.Contains(_host.Capture.Warnings, w => w.Contains("'owner' is inactive"));

        IEnumerator One()
        {
            _steps.Add("ran");
            yield break;
        }
    }

    [Fact]
    public void StopOneStopAllAndCancelInvokesEachEndOnlyTheirOwn()
    {
        _host.Frame();
        var a = _owner.StartRoutine(Forever("a"));
        var b = _owner.StartRoutine(Forever("b"));
        _owner.InvokeLater(() => _steps.Add(Stamp("invoked")), 0.05f);

        _owner.StopRoutine(a);
        _host.Frame();
        Assert.True(a.IsDone);
        Assert.Contains("b @2", _steps);

        _owner.StopAllRoutines();
        Assert.True(b.IsDone);
        _host.Frames(3);
        Assert.Contains("invoked @4", _steps);

        _steps.Clear();
        _owner.InvokeLater(() => _steps.Add("late"), 0.01f);
        _owner.CancelInvokes();
        a.Stop();
        _host.Frames(3);
        Assert.Empty(_steps);

        IEnumerator Forever(string name)
        {
            while (true)
            {
                yield return null;
                _steps.Add(Stamp(name));
            }
        }
    }

    [Fact]
    public void ThirteenSecondsOfRoutinesTakeOnlyFrames()
    {
        _host.Frame();
        _owner.StartRoutine(Sequence());
        _host.Seconds(13f);
        Assert.Equal(["shown @1", "faded @343", "lost @403"], _steps);

        IEnumerator Sequence()
        {
            _steps.Add(Stamp("shown"));
            yield return new WaitSeconds(5.7f);
            _steps.Add(Stamp("faded"));
            yield return new WaitSeconds(1f);
            _steps.Add(Stamp("lost"));
        }
    }
}
