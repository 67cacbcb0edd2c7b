/*
 * A quick pass over three basics: the order of lifecycle steps, the conversion between Euler
 * angles and quaternions, and a wait in scaled seconds. It uses a small recorder of its own, and
 * the tests share no state.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Routines;

namespace Mobrel.Engine.Tests.Core;

public sealed class SmokeTests
{
    /// <summary>
    /// Hides the Recorder of the surrounding namespace within this class.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls = new();
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        protected override void Update() => Calls.Add("update");
        protected override void LateUpdate() => Calls.Add("late");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        var e = new GameEngine();
        var o = e.CreateObject("a");
        var r = o.AddComponent<Recorder>();
        e.Step(0.1f);
        e.Destroy(o);
        e.Step(0.1f);
        // The object is destroyed between two frames, yet it gets a full second update and late
        // step before disable and destroy.
        Assert.Equal(new[] { "create", "enable", "start", "update", "late", "update", "late", "disable", "destroy" }, r.Calls);
    }

    [Fact]
    public void EulerRoundTripsAndOrderIsZThenXThenY()
    {
        var q = MathUtil.Euler(30, 40, 50);
        // In a System.Numerics quaternion product the right-hand factor turns first, so Z stands
        // last here.
        var explicitOrder = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathUtil.Deg2Rad) *
                            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad) *
                            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathUtil.Deg2Rad);
        var v = new Vector3(0.3f, -1.2f, 2f);
        // Compares a rotated vector rather than the quaternions, because q and -q describe the
        // same rotation.
        Assert.True(Vector3.Distance(Vector3.Transform(v, q), Vector3.Transform(v, explicitOrder)) < 1e-4f);
        var back = MathUtil.ToEuler(q);
        Assert.Equal(30, back.X, 3);
        Assert.Equal(40, back.Y, 3);
        Assert.Equal(50, back.Z, 3);
    }

    [Fact]
    public void RoutineWaitsScaledSeconds()
    {
        var e = new GameEngine();
        var r = e.CreateObject("a").AddComponent<Recorder>();
        bool done = false;
        System.Collections.IEnumerator Body() { yield return Wait.Seconds(1f); done = true; }
        r.StartRoutine(Body());
        // 59 frames stay just short of one second. The 60th completes it, and one more allows for
        // rounding and for the frame in which the routine resumes.
        e.Run(59, 1f / 60f);
        Assert.False(done);
        e.Run(2, 1f / 60f);
        Assert.True(done);
    }
}
