/*
 * Checks what blasts, rockets, grenades and breakable props do to the bodies, the player and the
 * camera around them. Blasts and projectiles come out of the fixture's pool: a test takes one,
 * places it, switches it on, and then either reads the result at once or steps the world. xUnit
 * builds a new instance for each test, so the world and the pool start fresh. GameManager.Health
 * and PlayerCamera.shakeTime are static, so tests that depend on a starting value set it first.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Combat.Destructibles;
using Valtrix.Game.Combat.Explosions;
using Valtrix.Game.Combat.Projectiles;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Xunit;

namespace Valtrix.Game.Tests.Combat;

public sealed class ExplosionTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds a Rigidbody to the fixture's static half-metre box, so that the blast has a mass to
    /// push.
    /// </summary>
    private SceneObject Crate(string name, Vector3 at, float mass)
    {
        var o = _f.Box(name, at, new Vector3(0.5f, 0.5f, 0.5f));
        o.AddComponent(new Rigidbody { Mass = mass });
        return o;
    }

    private ExplosionScr Explode(Vector3 at)
    {
        var blast = _f.Pool.GetPooledObject(SceneContract.Pooled.SmallExplosion)!;
        // The position has to be set before activation, because the blast pushes bodies and shakes
        // the camera inside SetActive(true). Callers read LastPushed and shakeTime without
        // stepping the world.
        blast.Transform.Position = at;
        blast.SetActive(true);
        return blast.GetComponent<ExplosionScr>()!;
    }

    [Fact]
    public void A_blast_throws_light_bodies_harder_near_its_centre_and_leaves_heavy_ones()
    {
        // Far from the player, who would die in it.
        var centre = new Vector3(40f, 0.25f, 40f);
        var near = Crate("Near", centre + new Vector3(1f, 0f, 0f), 2f);
        var far = Crate("Far", centre + new Vector3(-3.5f, 0f, 0f), 2f);
        var heavy = Crate("Heavy", centre + new Vector3(0f, 0f, 1f), 1000f);
        // The crates get a second to settle, so the speeds read below come from the blast and not
        // from the drop.
        _f.Test.RunFor(1f);
        var e = Explode(centre);
        // Only the two crates of mass 2 count as pushed; the one of mass 1000 is left out although
        // it is just 1 m from the centre.
        Assert.Equal(2, e.LastPushed);
        float nearSpeed = near.GetComponent<Rigidbody>()!.Velocity.Length();
        float farSpeed = far.GetComponent<Rigidbody>()!.Velocity.Length();
        Assert.True(nearSpeed > farSpeed * 2f, $"near {nearSpeed} far {farSpeed}");
        // The near crate stands on the +X side and the far one on the -X side, so opposite signs
        // mean both were thrown outward.
        Assert.True(near.GetComponent<Rigidbody>()!.Velocity.X > 0f && far.GetComponent<Rigidbody>()!.Velocity.X < 0f,
            $"near {near.GetComponent<Rigidbody>()!.Velocity} far {far.GetComponent<Rigidbody>()!.Velocity}");
        Assert.True(heavy.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void The_player_on_foot_dies_inside_the_damage_window_but_not_after_it()
    {
        GameManager.Health = 100f;
        var e = Explode(_f.PlayerObject.Transform.Position + new Vector3(2f, 0.7f, 0f));
        _f.Test.Step(3);
        Assert.Equal(0f, GameManager.Health);

        // Health and the dead flag are both put back, so the second half starts with a living
        // player and an unchanged 100 says something about the late blast.
        GameManager.Health = 100f;
        _f.Weapons.isDead = false;
        // This blast goes off 30 m away, out of reach, and ages 0.7 s there. Only then is it moved
        // to half a metre from the player, so distance cannot be what spares him.
        var late = Explode(_f.PlayerObject.Transform.Position + new Vector3(30f, 0.7f, 0f));
        _f.Test.RunFor(0.7f);
        // Walking into a blast after its window is harmless.
        late.Transform.Position = _f.PlayerObject.Transform.Position + new Vector3(0.5f, 0.7f, 0f);
        _f.Test.Step(5);
        Assert.Equal(100f, GameManager.Health);
    }

    /// <summary>
    /// Each pair of rows brackets a radius: the small blast kills at 3 m and spares at 6 m, the big
    /// one kills at 5 m and spares at 9 m.
    /// </summary>
    [Theory]
    [InlineData(SceneContract.Pooled.SmallExplosion, 3f, true)]
    [InlineData(SceneContract.Pooled.SmallExplosion, 6f, false)]
    [InlineData(SceneContract.Pooled.BigExplosion, 5f, true)]
    [InlineData(SceneContract.Pooled.BigExplosion, 9f, false)]
    public void The_player_on_foot_dies_only_within_the_blasts_damage_radius(string kind, float distance, bool dies)
    {
        GameManager.Health = 100f;
        _f.Test.RunFor(0.5f);
        var blast = _f.Pool.GetPooledObject(kind)!;
        blast.Transform.Position = _f.PlayerObject.Transform.Position + new Vector3(distance, 0.7f, 0f);
        blast.SetActive(true);
        // Longer than the 0.7 s after which the test above finds a small blast harmless, so a
        // survivor has outlived the danger and not merely been checked too early.
        _f.Test.RunFor(0.8f);
        Assert.Equal(dies, GameManager.Health <= 0f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void A_blast_shakes_the_camera_only_within_forty_metres(float distance, bool shakes)
    {
        // The shake time is static, so a value left by an earlier blast would pass for a shake in
        // the 50 m row.
        PlayerCamera.shakeTime = 0f;
        // The distance is measured from the camera, not from the player, and the shake is already
        // set when Explode returns.
        Explode(_f.Player.CameraObject.Transform.Position + new Vector3(distance, 0f, 0f));
        Assert.Equal(shakes, PlayerCamera.shakeTime > 0f);
    }

    [Fact]
    public void A_blast_frees_loose_props_and_a_hydrant_starts_one_fountain()
    {
        var centre = new Vector3(-40f, 0.3f, 40f);
        var hydrant = _f.Box("Hydrant", centre + new Vector3(1.5f, 0.2f, 0f), new Vector3(0.3f, 0.8f, 0.3f), SceneContract.GameTags.DynamicObject);
        var loose = hydrant.AddComponent<DynamicObject>(d => { d.isHydrant = true; d.looseMass = 4f; });
        // The prop gets two steps to start up before the blast reaches it.
        _f.Test.Step(2);
        Explode(centre);
        Assert.True(loose.gotHit);
        // The box was built with a collider alone. Its Rigidbody must be there as soon as the
        // blast has gone off, while its speed is read only after some physics steps.
        Assert.NotNull(hydrant.GetComponent<Rigidbody>());
        _f.Test.Step(3);
        Assert.True(hydrant.GetComponent<Rigidbody>()!.Velocity.Length() > 0.1f);
        // Assert.Single fails on none and on two, so the hydrant must start exactly one fountain
        // however often it is touched.
        Assert.Single(_f.Pool.pooledObjects, o => o.Name == SceneContract.Pooled.HydrantShower && o.ActiveSelf);
    }

    [Fact]
    public void A_crate_hit_by_a_trigger_a_collision_and_a_message_in_one_step_breaks_into_one_wreck()
    {
        var wreck = _f.Test.Create("Wreck");
        // The receiver is only a marker here: it lets the test find wrecks by component. The
        // template stays inactive and keeps the name "Wreck", so the "(Clone)" filter below does
        // not count it.
        wreck.AddComponent<DamageReceiver>();
        wreck.SetActive(false);
        var crate = _f.Box("Crate", new Vector3(10f, 0.5f, 10f), Vector3.One, SceneContract.GameTags.DynamicObject);
        var d = crate.AddComponent<DestructibleObject>(x => { x.spawnObject = wreck; x.triggerByExplosion = true; });
        var vehicle = _f.Box("Car", new Vector3(10f, 0.5f, 12f), Vector3.One, SceneContract.GameTags.Vehicle);
        var blast = _f.Box("Blast", new Vector3(10f, 0.5f, 13f), Vector3.One, SceneContract.GameTags.ExplosionTag, trigger: true);
        // OnTriggerEnter is not public, so it is called by reflection. That puts the vehicle, the
        // explosion and the EnablePhysics message in front of the crate with no step between them,
        // before it can be gone. If each request spawned its own wreck, Assert.Single would find
        // several.
        var invoke = typeof(DestructibleObject).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        invoke.Invoke(d, new object[] { vehicle.GetComponent<Collider>()! });
        invoke.Invoke(d, new object[] { blast.GetComponent<Collider>()! });
        crate.SendMessage("EnablePhysics");
        _f.Test.Step();
        Assert.True(crate.IsDestroyed);
        Assert.Single(_f.Test.World.FindObjectsOfType<DamageReceiver>(), r => r.Object.Name == "Wreck(Clone)");
    }

    [Fact]
    public void The_players_own_rocket_never_explodes_on_the_player_at_launch()
    {
        var rocket = _f.Pool.GetPooledObject("Rocket(Clone)")!;
        var p = _f.PlayerObject.Transform;
        // Launched from the right shoulder while the camera looks left, across the player's own body.
        rocket.Transform.SetPositionAndRotation(p.Position + new Vector3(0.45f, 1.4f, 0f), Engine.Mathematics.QuaternionX.LookRotation(-Vector3.UnitX));
        rocket.SetActive(true);
        _f.Test.Step(10);
        Assert.Equal(100f, GameManager.Health);
        Assert.DoesNotContain(_f.Pool.pooledObjects, o => o.Name == SceneContract.Pooled.SmallExplosion && o.ActiveSelf);
        Assert.True(rocket.ActiveSelf);
        // The rocket starts 0.45 m to the right of the player and must end more than 1 m to his
        // left. It has then flown at least 1.45 m, straight through his body, and did not merely
        // hang at the launch point.
        Assert.True(rocket.Transform.Position.X < p.Position.X - 1f);
    }

    [Fact]
    public void A_rocket_into_the_sea_splashes_and_never_explodes()
    {
        // The water volume spans z 10 to 30 with its top at y 0.8. The rocket starts outside it,
        // at z 5 and y 2, pitched by 30 degrees.
        _f.Box("Water", new Vector3(0f, -0.2f, 20f), new Vector3(40f, 2f, 20f), SceneContract.GameTags.Water, trigger: true, layer: SceneContract.GameLayers.WaterIndex);
        var rocket = _f.Pool.GetPooledObject("Rocket(Clone)")!;
        rocket.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 5f), Engine.Mathematics.QuaternionX.Euler(30f, 0f, 0f));
        rocket.SetActive(true);
        _f.Test.RunFor(4f);
        Assert.False(rocket.ActiveSelf);
        Assert.Contains(_f.Pool.pooledObjects, o => o.Name == SceneContract.Pooled.BigSplash);
        Assert.DoesNotContain(_f.Pool.pooledObjects, o => o.Name == SceneContract.Pooled.SmallExplosion && o.ActiveSelf);
    }

    [Fact]
    public void A_grenade_explodes_when_its_fuse_runs_out_three_seconds_after_the_throw()
    {
        var grenade = _f.Pool.GetPooledObject(SceneContract.Pooled.Grenade)!;
        grenade.Transform.Position = new Vector3(20f, 1f, 20f);
        grenade.SetActive(true);
        // The two waits bracket the three-second fuse: the grenade is still live at 2.8 s and
        // gone, with a blast in its place, at 3.2 s.
        _f.Test.RunFor(2.8f);
        Assert.True(grenade.ActiveSelf);
        _f.Test.RunFor(0.4f);
        Assert.False(grenade.ActiveSelf);
        Assert.Contains(_f.Pool.pooledObjects, o => o.Name == SceneContract.Pooled.SmallExplosion && o.ActiveSelf);
    }
}
