/*
 * Checks pooled one-shot effects by stepping a headless engine frame by frame and reading the
 * pool's lists, transforms and particles. Each test starts from the manager built in the
 * constructor, plays an effect, steps on, and then looks at what shows or has been freed. The
 * frame counts assume 60 steps a second: effects wait 6 frames, animate over 30 and are free by
 * frame 36. The last tests cover the manager's single registration and a separate ring of ten
 * blast bursts, which reuses its children by a counter.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Effects;

public class EffectPoolTests
{
    private static readonly ColorRGBA Red = new(1f, 0.2f, 0.2f, 1f);
    private readonly HeadlessHost host = new();
    private readonly EffectManager manager;

    public EffectPoolTests()
    {
        manager = EffectsContent.BuildEffectManager(host.Engine);
        host.Step(1);
    }

    [Fact]
    public void A_second_hit_while_the_first_runs_makes_a_second_effect_and_a_later_hit_reuses_the_first()
    {
        manager.PlayObstacleEffect(new Vec2(0f, 1f), Red);
        var first = manager.listObstacleEffect[0];
        host.StepSeconds(0.2);
        manager.PlayObstacleEffect(new Vec2(1f, 2f), Red);
        Assert.Equal(2, manager.listObstacleEffect.Count);

        // The second effect began 0.2 s after the first, so 0.7 s more takes both past their 0.6 s
        // life.
        host.StepSeconds(0.7);
        Assert.All(manager.listObstacleEffect, e => Assert.False(e.gameObject.activeSelf));

        manager.PlayObstacleEffect(new Vec2(3f, 4f), Red);
        Assert.Equal(2, manager.listObstacleEffect.Count);
        // Proves that the freed object itself was taken again, since an unchanged count alone
        // would not say which effect played.
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal(new Vec3(3f, 4f, 0f), first.transform.position);
    }

    [Fact]
    public void A_hit_bursts_at_once_then_grows_and_fades_its_ring_and_frees_itself_after_six_tenths()
    {
        manager.PlayObstacleEffect(new Vec2(2f, 5f), Red);
        var effect = manager.listObstacleEffect[0];
        var ring = effect.spriteDrawer!;
        var dots = effect.dotExplodeParticle!;

        Assert.False(ring.enabled);
        Assert.Null(dots.transform.parent);
        Assert.Equal(Red, dots.startColor);
        Assert.True(dots.aliveCount > 0);

        host.Step(5);
        Assert.False(ring.enabled);
        host.Step(1); // 0.1 s: the ring appears, small and nearly opaque
        Assert.True(ring.enabled);
        // The ring grows by a thirtieth a frame and its alpha falls by the same share, so this
        // first visible frame reads 1/30 and 29/30. Fourteen frames later both are at 15/30.
        Assert.Equal(1f / 30f, effect.transform.localScale.x, 4);
        Assert.Equal(1f - 1f / 30f, ring.color.a, 4);
        Assert.Equal(Red.r, ring.color.r);

        host.Step(14);
        Assert.Equal(0.5f, effect.transform.localScale.x, 3);
        Assert.Equal(0.5f, ring.color.a, 3);

        // Fifteen more frames make 35, the last on which the effect is active; the 36th frees it.
        host.Step(15);
        Assert.True(effect.gameObject.activeSelf);
        host.Step(1);
        Assert.False(effect.gameObject.activeSelf);
        Assert.Equal(new Vec3(1f, 1f, 0f), effect.transform.localScale);
        // The sparks were detached while they flew, so they must be back under the effect at its
        // origin before the next use.
        Assert.Same(effect.transform, dots.transform.parent);
        Assert.Equal(Vec3.zero, dots.transform.localPosition);
    }

    [Fact]
    public void A_pooled_effect_moves_before_it_shows_so_its_burst_starts_at_the_new_place()
    {
        manager.PlayObstacleEffect(new Vec2(-3f, 0f), Red);
        host.StepSeconds(1.0);

        manager.PlayObstacleEffect(new Vec2(4f, 40f), Red);
        var dots = manager.listObstacleEffect.Single().dotExplodeParticle!;

        Assert.Equal(new Vec3(4f, 40f, 0f), dots.transform.position);
        // Only living particles count. One at the old place (-3, 0) would mean the burst fired
        // before the effect was moved.
        foreach (var p in dots.Particles)
        {
            if (p.life > 0f)
            {
                Assert.Equal(new Vec2(4f, 40f), p.position);
            }
        }
    }

    [Fact]
    public void A_transparent_obstacle_gives_transparent_sparks_and_an_invisible_ring()
    {
        var clear = new ColorRGBA(0.3f, 0.6f, 0.9f, 0f);
        manager.PlayObstacleEffect(Vec2.zero, clear);
        var effect = manager.listObstacleEffect[0];
        // Stops mid-fade, when an opaque obstacle's ring would still have an alpha of about 0.57.
        // Zero here shows that the fade scales the obstacle's own alpha.
        host.StepSeconds(0.3);

        Assert.All(effect.dotExplodeParticle!.Particles.ToArray().Where(p => p.life > 0f), p => Assert.Equal(clear, p.color));
        Assert.Equal(0f, effect.spriteDrawer!.color.a);
    }

    [Fact]
    public void A_collect_effect_bursts_then_shrinks_its_picture_to_nothing_and_frees_itself()
    {
        manager.PlayCollectableItemEffect(new Vec2(1f, 1f));
        var effect = manager.listCollectableItemEffect[0];
        var colour = effect.spriteDrawer!.color;
        Assert.False(effect.spriteDrawer.enabled);
        Assert.Null(effect.whiteDotExplodeParticle!.transform.parent);

        host.Step(6);
        Assert.True(effect.spriteDrawer.enabled);
        Assert.Equal(1f - 1f / 30f, effect.transform.localScale.x, 4);
        host.Step(14);
        Assert.Equal(0.5f, effect.transform.localScale.x, 3);
        // Unlike the obstacle ring, the picture only shrinks; its colour must not fade.
        Assert.Equal(colour, effect.spriteDrawer.color);

        host.Step(16);
        Assert.False(effect.gameObject.activeSelf);
        Assert.Equal(1f, effect.transform.localScale.x);

        manager.PlayCollectableItemEffect(new Vec2(0f, 9f));
        Assert.Single(manager.listCollectableItemEffect);
    }

    [Fact]
    public void The_newest_manager_wins_and_a_destroyed_one_clears_the_registration()
    {
        using var world = host.Engine.Enter();
        var newer = EffectsContent.BuildEffectManager(host.Engine);
        Assert.True(manager.gameObject.isDestroyed);
        Assert.Same(newer, EffectManager.Instance);

        // No frame is stepped before the check, so the registration has to clear during the
        // destroy itself.
        host.Engine.Destroy(newer.gameObject);
        Assert.Null(EffectManager.Instance);
    }

    [Fact]
    public void Eleven_blasts_on_ten_bursts_show_ten_then_nothing_and_the_twelfth_starts_over()
    {
        var blasts = EffectsContent.BuildBlastParticles(host.Engine);
        host.Step(1);
        Assert.Equal(10, blasts.transform.childCount);
        Assert.All(Children(blasts), c => Assert.False(c.activeSelf));

        for (var i = 0; i < 10; i++)
        {
            // Call i lights child i at (i, 2i), so the tenth call puts child 9 at (9, 18).
            blasts.setparticlePosition(new Vec3(i, 2f * i, 0f));
        }
        Assert.All(Children(blasts), c => Assert.True(c.activeSelf));
        Assert.Equal(new Vec3(9f, 18f, 0f), blasts.transform.GetChild(9).position);
        host.StepSeconds(1.0); // each burst hides itself once its sparks have died

        // The eleventh call finds the ten used up: it only sets the counter back to 0 and lights
        // nothing, so the twelfth call gets child 0.
        blasts.setparticlePosition(new Vec3(50f, 50f, 0f));
        Assert.Equal(0, blasts.counter);
        Assert.All(Children(blasts), c => Assert.False(c.activeSelf));

        blasts.setparticlePosition(new Vec3(7f, 7f, 0f));
        Assert.True(blasts.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(new Vec3(7f, 7f, 0f), blasts.transform.GetChild(0).position);
        host.Step(1);
        var sparks = blasts.transform.GetChild(0).gameObject.GetComponent<ParticleEmitter>()!;
        Assert.True(sparks.aliveCount > 0);
    }

    /// <summary>
    /// Goes by child index, so hidden bursts are included.
    /// </summary>
    private static IEnumerable<GameObject> Children(BlastPlarticles b) =>
        Enumerable.Range(0, b.transform.childCount).Select(i => b.transform.GetChild(i).gameObject);
}
