using System.Numerics;
using Valtrix.Content.Templates;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Valtrix.Game.Tests.Player;

namespace Valtrix.Game.Tests.Combat;

/// <summary>Counts the damage messages it receives; stands in for whatever can be hurt.</summary>
public sealed class DamageReceiver : Behaviour
{
    public readonly List<int> Hits = new();
    public int EnablePhysicsCalls;
    public void TakeDamage(int damage) => Hits.Add(damage);
    public void EnablePhysics() => EnablePhysicsCalls++;
}

/// <summary>
/// The player on a ground slab as the city builds him, with the pool of effects and projectiles and
/// the weapons in his hand; debug log lines are collected.
/// </summary>
public sealed class CombatFixture : IDisposable
{
    private readonly bool _logWas = DebugLog.Enabled;
    private readonly Action<LogKind, string> _collect;

    public CombatFixture(bool withWeapons = true, PreferenceStore? preferences = null)
    {
        GameServicesHooks.Reset();
        GameManager.paused = false;
        GameManager.shotFired = 0f;
        DebugLog.Enabled = true;
        _collect = (kind, line) => Lines.Add(line);
        DebugLog.LineLogged += _collect;
        Player = new PlayerFixture(withPlayer: true, preferences: preferences);
        Time.TimeScale = 1f;
        var poolObject = Test.Create("ObjectPool");
        var templates = Test.Create("Templates");
        templates.SetActive(false);
        Pool = poolObject.AddComponent<ObjectPooler>(p => EffectTemplates.Build(Test.World, templates.Transform, p));
        if (withWeapons) Weapons = PlayerWeapons.Equip(Test.World, Player.Player!, Pool);
        Test.Step();
    }

    public PlayerFixture Player { get; }
    public TestKit.TestWorld Test => Player.Test;
    public ObjectPooler Pool { get; }
    public WeaponsHandler Weapons { get; } = null!;
    public List<string> Lines { get; } = new();
    public SceneObject PlayerObject => Player.Player!;

    public Gun Gun(int slot) => Weapons.GunOf(slot)!;

    /// <summary>Draws a slot and waits out the change lockout and the gun's own delay.</summary>
    public Gun Draw(int slot)
    {
        Weapons.ChangeWeapon(slot);
        Test.RunFor(WeaponsHandler.ChangeLockout + 0.1f);
        return Gun(slot);
    }

    public void HoldAttack(bool held)
    {
        if (held) Player.Hud.OnAttackDown();
        else Player.Hud.OnAttackUP();
    }

    /// <summary>A static box with a tag, on a layer.</summary>
    public SceneObject Box(string name, Vector3 at, Vector3 size, string? tag = null, bool trigger = false, int layer = 0)
    {
        var o = Test.Create(name);
        if (tag != null) o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public void Dispose()
    {
        DebugLog.LineLogged -= _collect;
        DebugLog.Enabled = _logWas;
        Time.TimeScale = 1f;
        Player.Dispose();
        GameServicesHooks.Reset();
        GameManager.paused = false;
    }
}
