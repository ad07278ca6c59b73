/*
 * Checks which engine counts as current while code runs, and that registrations belong to one
 * world. WorldProbe notes Engine.Current in Awake, Update and OnDestroy, while the test stands in
 * another engine's scope and drives the probe's engine from there. After each call the outer
 * engine must be current again, and none once the last scope is closed.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

/// <summary>The world of a thread: what a frame and a component's moments run in, and what a scope puts back.</summary>
public sealed class WorldScopeTests
{
    [Fact]
    public void A_frame_and_a_components_moments_run_in_their_own_world_and_each_scope_puts_back_the_one_before()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        Assert.Null(Engine.Current);

        using (a.Engine.Enter())
        {
            // Made in b while a is current: Awake must see b, and a must be back when AddComponent
            // returns.
            var seen = b.Engine.CreateObject("b").AddComponent<WorldProbe>();
            Assert.Same(b.Engine, seen.awokeIn);
            Assert.Same(a.Engine, Engine.Current);
            using (b.Engine.Enter())
            {
                Assert.Same(b.Engine, Engine.Current);
            }
            Assert.Same(a.Engine, Engine.Current);

            b.Step(1);
            Assert.Same(b.Engine, seen.updatedIn);
            Assert.Same(a.Engine, Engine.Current);
            // OnDestroy has run in b by the time this returns, as the next line reads what it
            // noted without stepping a frame.
            b.Engine.Destroy(seen.gameObject);
            Assert.Same(b.Engine, seen.destroyedIn);
        }
        Assert.Null(Engine.Current);
    }

    [Fact]
    public void Each_world_keeps_its_own_registration_of_a_type_and_clears_it_only_for_the_registered_value()
    {
        var a = new WorldRegistry();
        var b = new WorldRegistry();
        // Two separate arrays of one type, so only identity can tell them apart.
        var first = new object[1];
        var second = new object[1];
        a.Set(first);

        Assert.Same(first, a.Get<object[]>());
        Assert.Null(b.Get<object[]>());
        // Clearing with another value of the same type is refused and leaves the registration in
        // place, so a late owner cannot remove its successor.
        Assert.False(a.Clear(second));
        Assert.Same(first, a.Get<object[]>());
        Assert.True(a.Clear(first));
        Assert.Null(a.Get<object[]>());
    }

    private sealed class WorldProbe : Component
    {
        public Engine? awokeIn;
        public Engine? updatedIn;
        public Engine? destroyedIn;

        protected override void Awake() => awokeIn = Engine.Current;

        protected override void Update() => updatedIn = Engine.Current;

        protected override void OnDestroy() => destroyedIn = Engine.Current;
    }
}
