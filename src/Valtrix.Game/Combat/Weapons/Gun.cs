/*
 * Turns a held attack into a ray hit or a pooled projectile and moves rounds from reserve to clip.
 * Enabling the gun resets its timer and reads its reserve from the handler; each frame then
 * advances the timer, starts a reload on an empty clip and, for a throwable, refreshes the aim.
 * FireGun1 checks timer, reload and clip, spends a round, then goes to LaunchGrenade, LaunchRocket
 * or ShootRay. The reserve lives in playerControl.slotsAmmo[ammoSlot] and ammo is the gun's copy,
 * written back on each non-melee shot, so code that changes one must keep the other in step.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Combat.Weapons;

/// <summary>
/// One weapon in the player's hands: its clip, rate of fire, range and damage. The weapons handler
/// calls <see cref="FireGun1"/> while attack is held; the gun decides whether a shot leaves, casts
/// the bullet ray or launches a pooled projectile, reloads from the handler's reserve and keeps the
/// HUD counter current. Every shot makes gunfire noise for the people and police nearby.
/// </summary>
public sealed partial class Gun : Behaviour
{
    /// <summary>
    /// The timer starts this far below zero when the gun is enabled, so the first shot waits
    /// ReadyDelay plus fireRate: about 0.6 s with the default rate of 0.3.
    /// </summary>
    public const float ReadyDelay = 0.3f;
    public const float HalfDamageRangeDivisor = 1.3f;
    public const float LowMuzzleHeight = 1f;
    public const float LowMuzzleLift = 0.5f;
    public const float LockOnEyeLift = 0.7f;
    public const float LockOnTargetLift = 0.66f;

    /// <summary>Animation triggers the gun sets on the player.</summary>
    public static class Anim
    {
        public const string Shoot = "Shoot";
        public const string Reload = "Reload";
    }

    public string gunName = "";
    public int gunType = 1;
    public float fireRate = 0.3f;
    public int damage = 10;
    public float shootRange = 60f;
    public float recoil;
    [NonSerialized] public Vector3 recoilOffset;
    public int clipAmmo = 6;
    public int clipSize = 6;
    public int ammo = 18;
    public int maxAmmo = 999;
    public int ammoSlot;
    public SceneObject? rocket;
    public SceneObject? rocketVisual;
    public bool isThrowable;
    [NonSerialized] public bool isReloading;
    public float realoadTimer = 1.5f;
    public Sprite? gunSprite;
    public ParticleSystem? muzzleParticle;
    public int muzzleBurst = 12;
    public AudioSource? gunFireSource;
    public AudioClip? gunShot, gunReload;
    public Animator? animator;
    public WeaponsHandler? playerControl;
    public GameManager? gameMan;
    public bool needsIK = true;
    public bool isMelee;
    [NonSerialized] public float tmpDamage;
    [NonSerialized] public float timer = -ReadyDelay;
    [NonSerialized] public SceneObject? hitParticle;
    public Vector3 leftIkPos, rightIkPos;
    public Transform? leftIkTrans, rightIkTrans;
    [NonSerialized] public PlayerCamera? playerCam;

    /// <summary>
    /// Pool name of the projectile, built once from rocket's name so that later shots need no new
    /// string.
    /// </summary>
    [NonSerialized] private string? _rocketCopyName;
    [NonSerialized] private WaitForSeconds? _reloadWait;
    [NonSerialized] private bool _reloadButtonShown;
    [NonSerialized] private string? _gunTypeText;

    // Hits of one ray, reused: a shot must not allocate.
    private static readonly List<RaycastHit> RayHits = new();

    /// <summary>What a bullet passes through: the player, ignore-raycast, nodes and the bullet layers.</summary>
    public static int BulletMask => Layers.AllLayers & ~SceneContract.GameLayers.BulletIgnoreMask;

    /// <summary>The last thing a bullet hit (for tests and the debug line), or null.</summary>
    [NonSerialized] public SceneObject? lastHit;

    protected override void OnCreate()
    {
        playerControl ??= GetComponentInParent<WeaponsHandler>();
        animator ??= playerControl?.m_Anim;
        if (rocket != null) _rocketCopyName = SceneContract.Pooled.CopyNameOf(rocket.Name);
    }

    /// <summary>
    /// Runs each time the gun is drawn, so whatever an interrupted earlier use left behind, such as
    /// a running routine, the reload flag or a part-filled timer, is reset before the handler's
    /// ammunition is read.
    /// </summary>
    protected override void OnEnable()
    {
        if (leftIkTrans != null) leftIkTrans.LocalPosition = leftIkPos;
        if (rightIkTrans != null) rightIkTrans.LocalPosition = rightIkPos;
        gameMan ??= SceneObject.Find(SceneContract.Names.GameManage)?.GetComponent<GameManager>();
        playerControl ??= GetComponentInParent<WeaponsHandler>();
        animator ??= playerControl?.m_Anim;
        isReloading = false;
        timer = -ReadyDelay;
        StopAllRoutines();
        PrepareThrow();
        gunFireSource ??= GetComponent<AudioSource>();
        if (playerControl == null) return;
        ammo = playerControl.slotsAmmo[ammoSlot];
        if (clipAmmo <= 0 && SlotAmmo > 0) Reload();
        // The sprite call also invalidates the handler's remembered clip count, so the HUD call
        // after it rebuilds the text even if the numbers match the previous gun's. Keep this
        // order.
        playerControl.UpdateGunSprite(gunSprite);
        playerControl.UpdateGunHud(clipAmmo, ammo, isMelee);
    }

    protected override void OnStart()
    {
        if (playerControl == null) return;
        // With no reserve the clip is emptied too, whatever clipAmmo was set to. Melee is spared
        // because FireGun1 refuses an empty clip for every weapon.
        if (SlotAmmo <= 0 && !isMelee) clipAmmo = 0;
        playerControl.UpdateGunHud(clipAmmo, ammo, isMelee);
    }

    // Put away mid-reload, the routine stops with the object: nothing else would clear the flags.
    protected override void OnDisable()
    {
        if (!isReloading) return;
        isReloading = false;
        if (playerControl != null) playerControl.isReloading = false;
        // ReloadRoutine hid the loaded rocket and will not get to show it again. With an empty
        // clip it stays hidden, since nothing is loaded.
        if (rocketVisual != null && clipAmmo > 0) rocketVisual.SetActive(true);
    }

    /// <summary>
    /// The handler's slot is the reserve that counts; the gun's own number serves only when it has
    /// no handler.
    /// </summary>
    private int SlotAmmo => playerControl != null ? playerControl.slotsAmmo[ammoSlot] : ammo;

    protected override void OnUpdate()
    {
        ShowReloadButton(!isMelee && SlotAmmo == 0 && ammo == 0 && clipAmmo == 0);

        // Counting stops a little past the point where FireGun1 is satisfied: at a rate of 0.3 the
        // timer halts once it reaches about 0.39.
        if (timer < fireRate * 1.3f) timer += Time.DeltaTime;

        // A melee weapon never reloads: asking every frame would log the empty event each time.
        if (clipAmmo <= 0 && ammo > 0 && !isReloading && !isMelee) Reload();

        // Only increases are picked up here, such as the ammunition cheat raising the slot. Rounds
        // taken by a reload are copied back by ReloadRoutine itself.
        if (playerControl != null && SlotAmmo > ammo)
        {
            ammo = SlotAmmo;
            playerControl.UpdateGunHud(clipAmmo, ammo, isMelee);
        }

        // Done every frame so that vo, the velocity LaunchGrenade gives the grenade, matches the
        // current view when the throw comes.
        if (isThrowable) CalculateProjectile();
    }

    private void ShowReloadButton(bool show)
    {
        var button = MyPlayerInput.instance?.btReload;
        // The button's real state is compared as well as this gun's remembered one, because
        // something else may have switched the button in the meantime.
        if (button == null || (show == _reloadButtonShown && button.ActiveSelf == show)) return;
        _reloadButtonShown = show;
        button.SetActive(show);
    }

    /// <summary>Fires once if ready; true when the call reached the shot (a shot or a throw left).</summary>
    public bool FireGun1()
    {
        // The clip test covers melee weapons too: their clip is not reduced by a swing, but it
        // must hold at least one to swing at all.
        if (timer < fireRate || gunType <= 0 || isReloading || clipAmmo <= 0) return false;

        var input = MyPlayerInput.instance;
        input?.crossair?.Play("crossair", 0, 0f);
        timer = 0f;
        animator?.SetTrigger(Anim.Shoot);

        if (!isMelee)
        {
            if (muzzleParticle != null) muzzleParticle.Emit(muzzleBurst);
            if (gunFireSource != null && gunShot != null) gunFireSource.PlayOneShot(gunShot);
            clipAmmo--;
            if (playerControl != null)
            {
                // A shot lowers only the clip, since its rounds left the reserve at reload: 6/18
                // becomes 5/18. The slot is overwritten with the gun's copy, so a stale ammo value
                // would replace the real reserve.
                playerControl.slotsAmmo[ammoSlot] = ammo;
                playerControl.UpdateGunHud(clipAmmo, ammo, isMelee);
            }
        }

        if (rocket != null)
        {
            if (isThrowable) LaunchGrenade();
            else LaunchRocket();
            return true;
        }

        GameManager.shotFired = 1f;
        ShootRay();
        return true;
    }

    private void LaunchRocket()
    {
        GameManager.shotFired = 1f;
        var copy = ObjectPooler.SharedInstance?.GetPooledObject(_rocketCopyName ??= SceneContract.Pooled.CopyNameOf(rocket!.Name));
        if (copy == null) return;
        var muzzle = muzzleParticle != null ? muzzleParticle.Transform : Transform;
        var at = muzzle.Position;
        float feet = playerControl != null ? playerControl.Transform.Position.Y : at.Y;
        // A muzzle less than 1 above the player's feet is raised by 0.5, so 0.8 becomes 1.3.
        // Without a handler the height counts as 0 and the lift applies.
        if (at.Y - feet < LowMuzzleHeight) at.Y += LowMuzzleLift;
        var cam = Camera.Main;
        // The pose must be set before activation: RocketScript pushes itself along its own forward
        // in OnEnable. The camera's rotation sends it where the player looks, not where the barrel
        // points.
        copy.Transform.SetPositionAndRotation(at, cam != null ? cam.Transform.Rotation : muzzle.Rotation);
        copy.SetActive(true);
    }

    private void ShootRay()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Vector3 origin, direction;
        var target = playerControl?.enemy;
        if (target != null)
        {
            // Locked on, the shot goes from above the camera to a point above the target's origin
            // and gets no recoil spread.
            origin = cam.Transform.Position + VectorX.Up * LockOnEyeLift;
            var to = target.Position + VectorX.Up * LockOnTargetLift - origin;
            direction = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : cam.Transform.Forward;
        }
        else
        {
            // Recoil is a spread in viewport units around the screen centre: a recoil of 0.02 puts
            // the ray between 0.48 and 0.52 on both axes.
            recoilOffset = new Vector3(GameRandom.Range(-recoil, recoil), GameRandom.Range(-recoil, recoil), 0f);
            var ray = cam.ViewportPointToRay(new Vector2(0.5f + recoilOffset.X, 0.5f + recoilOffset.Y));
            origin = ray.Origin;
            direction = ray.Direction;
        }

        if (!FirstBulletHit(origin, direction, shootRange, out var hit)) { lastHit = null; return; }
        var hitObject = hit.Collider.Object;
        lastHit = hitObject;
        if (DebugLog.Enabled) DebugLog.Log("Hit info: " + hitObject.Name);

        string? effect;
        if (hitObject.CompareTag(SceneContract.GameTags.Enemy))
        {
            // With damage 10 and range 60 the limit is about 46.15: a hit at 46 deals 10, one at
            // 47 deals 5. Damage 25 halves to 12. Vehicles, below, take full damage at any
            // distance within range.
            int dealt = DamageAtDistance(damage, hit.Distance, shootRange);
            tmpDamage = dealt;
            hitObject.SendMessageUpwards(DamageMessages.TakeDamage, dealt);
            effect = SceneContract.Pooled.Blood;
        }
        else if (hitObject.CompareTag(SceneContract.GameTags.Water))
        {
            // Water takes no damage and leaves hitParticle as it was; the splash stays upright
            // instead of following the surface normal.
            PlaceEffect(SceneContract.Pooled.SmallSplash, hit.Point, Quaternion.Identity);
            return;
        }
        else if (hitObject.CompareTag(SceneContract.GameTags.Vehicle))
        {
            hitObject.SendMessageUpwards(DamageMessages.TakeDamage, damage);
            effect = SceneContract.Pooled.BulletMetalHit;
        }
        else effect = SceneContract.Pooled.BulletHit;

        // A melee hit still deals its damage above but leaves no blood or impact effect.
        if (!isMelee) hitParticle = PlaceEffect(effect, hit.Point, SurfaceFacing(hit.Normal));
    }

    /// <summary>
    /// The nearest thing a bullet stops at. Triggers are passed through, except the sea: its volume
    /// is a trigger (swimmers and splashes read it), and a ray ignoring triggers never met the water.
    /// </summary>
    public static bool FirstBulletHit(Vector3 origin, Vector3 direction, float range, out RaycastHit hit)
    {
        // Triggers must be included in the query or the sea would never be reported; the loop then
        // skips the other triggers. Taking the first match as the nearest relies on the hits being
        // ordered by distance.
        Physics.RaycastAll(origin, direction, RayHits, range, BulletMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < RayHits.Count; i++)
        {
            var h = RayHits[i];
            if (h.Collider.IsTrigger && !h.Collider.CompareTag(SceneContract.GameTags.Water)) continue;
            hit = h;
            // The list is static and shared by all guns, so it is emptied on both exits and keeps
            // no colliders referenced between shots.
            RayHits.Clear();
            return true;
        }
        RayHits.Clear();
        hit = default;
        return false;
    }

    /// <summary>Full damage up to range / 1.3, half (rounded toward zero) beyond.</summary>
    public static int DamageAtDistance(int damage, float distance, float range) =>
        distance > range / HalfDamageRangeDivisor ? damage / 2 : damage;

    /// <summary>
    /// A look rotation needs an up vector that is not parallel to its direction, so floors and
    /// ceilings, with a normal near (0, 1, 0) or its opposite, use the forward axis instead. A zero
    /// normal gives no rotation.
    /// </summary>
    private static Quaternion SurfaceFacing(Vector3 normal) =>
        normal.LengthSquared() > 1e-6f ? QuaternionX.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? VectorX.Forward : VectorX.Up) : Quaternion.Identity;

    private static SceneObject? PlaceEffect(string name, Vector3 at, Quaternion rotation)
    {
        var fx = ObjectPooler.SharedInstance?.GetPooledObject(name);
        if (fx == null) return null;
        fx.Transform.SetPositionAndRotation(at, rotation);
        fx.SetActive(true);
        return fx;
    }

    // Reloading.

    /// <summary>Reports the empty weapon and starts the reload unless one runs, the clip is full or it is melee.</summary>
    public void Reload()
    {
        // The report comes before the checks, so a call that starts no reload is logged too.
        // Callers that poll must test the conditions first, as OnUpdate does.
        Constant.LogWeaponEmpty(_gunTypeText ??= gunType.ToString(CultureInfo.InvariantCulture));
        if (isReloading || clipAmmo >= clipSize || isMelee) return;
        StartRoutine(ReloadRoutine());
    }

    private IEnumerator ReloadRoutine()
    {
        isReloading = true;
        // The handler carries its own flag because its hand placement reads it; both must be
        // raised and cleared together.
        if (playerControl != null) playerControl.isReloading = true;
        rocketVisual?.SetActive(false);
        if (gunFireSource != null && gunReload != null) gunFireSource.PlayOneShot(gunReload);
        animator?.SetTrigger(Anim.Reload);
        // The wait object is reused until realoadTimer changes.
        if (_reloadWait == null || _reloadWait.Seconds != realoadTimer) _reloadWait = new WaitForSeconds(realoadTimer);
        yield return _reloadWait;

        isReloading = false;
        if (playerControl == null) yield break;
        playerControl.isReloading = false;
        // A ref to the array element, so the subtraction below changes the handler's reserve
        // directly. Rounds move only after the wait, so an interrupted reload costs nothing.
        ref int slot = ref playerControl.slotsAmmo[ammoSlot];
        int need = clipSize - clipAmmo;
        // With 2 of 6 in the clip and 18 in reserve, 4 move, giving 6/14; with 3 in reserve the
        // result is 5/0. A negative reserve counts as zero.
        int moved = Math.Min(need, Math.Max(0, slot));
        clipAmmo += moved;
        slot -= moved;
        playerControl.SetGun(gunName, slot);
        // The copy must match the slot again, or the next shot would write the old reserve back.
        ammo = slot;
        playerControl.UpdateGunHud(clipAmmo, ammo, isMelee);
        rocketVisual?.SetActive(true);
    }
}
