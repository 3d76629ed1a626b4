/*
 * Works in two passes per frame. OnUpdate runs the timers and turns the attack button into aiming,
 * gunfire or a punch; OnLateUpdate then notices death, turns the spine and gun, updates the
 * lock-on and model visibility, and puts weapons away indoors. ChangeWeapon sets selectedWeapon,
 * activeGun and the animator's weapon number, which both passes read. Health lives in GameManager,
 * so damage just lowers it and the next late pass calls Die once. Animation events close the punch
 * loop: PunchActive delivers the blow and PunchEnd allows the next.
 */
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Characters;
using Valtrix.Game.Combat.Hud;
using Valtrix.Game.Core;
using Valtrix.Game.Player;

namespace Valtrix.Game.Combat.Weapons;

/// <summary>
/// The player's weapons: which one is in the hands, the reserve ammunition of each slot (kept in
/// the preference store), aiming and firing from the attack button, the three-step punch combo
/// when unarmed, the lock-on marker, the aiming pose and the damage the player takes.
/// </summary>
public sealed partial class WeaponsHandler : Behaviour, IWeaponsState
{
    /// <summary>
    /// Seconds loaded into changinWeapon when a gun is drawn; Blocked() refuses attacks until
    /// OnLateUpdate has counted it down.
    /// </summary>
    public const float ChangeLockout = 1f;
    public const float ShotPoseSeconds = 1f;
    /// <summary>
    /// Restarted by each punch. When it runs out the combo returns to its first step and canPunch
    /// is set, so a punch whose end event never arrives cannot block punching for good.
    /// </summary>
    public const float ComboResetSeconds = 3f;
    public const float PunchReach = 3f;
    public const int PunchDamage = 10;
    public const float SniperFieldOfView = 8f;
    public const float AimFieldOfView = 35f;
    public const float DefaultFieldOfView = 50f;

    /// <summary>Animation parameters and states the handler drives.</summary>
    public static class Anim
    {
        public const string Weapon = "Weapon";
        public const string Aiming = "Aiming";
        public const string PunchTime = "PunchTime";
        public const string Punch = "Punch";
        public const string Hurt = "Hurt";
        public const string Dead = "Dead";
    }

    [NonSerialized] public ThirdPersonCharacter? m_Character;
    [NonSerialized] public Animator? m_Anim;

    // HUD: ammunition text and weapon picture; the picture for fists.
    public Text? curGunAmmo;
    public Image? curGunImage;
    public Sprite? noGunSprite;

    /// <summary>Weapon models by slot; entry 0 is the fists object; an entry may be empty.</summary>
    public SceneObject?[] weaponsObj = new SceneObject?[WeaponSlots.Count];
    public int selectedWeapon;
    /// <summary>
    /// Indexed by a gun's ammoSlot, which need not equal the gun's index in weaponsObj.
    /// </summary>
    public int[] slotsAmmo = new int[WeaponSlots.Count];
    public Transform? boneSpineAim;
    /// <summary>
    /// Multiplied on the right of the look rotation, so it is a correction in the bone's own axes.
    /// </summary>
    public Quaternion fixRot = Quaternion.Identity;
    public Transform? targetPointer;
    public DamageOverlay? damageOverlay;
    /// <summary>The hand's weapon holder; turned after the pose so the gun points where the player aims.</summary>
    public Transform? weaponMount;
    /// <summary>How far below the facing a gun points when held at rest, in degrees.</summary>
    public float restPitch = 55f;

    [NonSerialized] public bool aiming;
    [NonSerialized] public bool isReloading;
    [NonSerialized] public float changinWeapon;
    [NonSerialized] public Gun? activeGun;
    [NonSerialized] public Camera? m_Cam;
    [NonSerialized] public float shootTimer;
    [NonSerialized] public bool ikActive;
    [NonSerialized] public Transform? rightHandObj, grabPointL, lookObj;
    [NonSerialized] public Transform? enemy;
    [NonSerialized] public bool clickedTarget;
    [NonSerialized] public float hurtTimer;
    [NonSerialized] public bool isDead;
    [NonSerialized] public Transform? targetPunch;
    [NonSerialized] public int punchCount;
    [NonSerialized] public bool canPunch = true;
    [NonSerialized] public float tmpTime;

    /// <summary>
    /// Both delegates are created in OnCreate, which must come before SubscribeReload: adding null
    /// would do nothing, yet the input would be remembered as subscribed.
    /// </summary>
    [NonSerialized] private Action? _onReload;
    [NonSerialized] private Action? _onAmmoCheat;
    [NonSerialized] private MyPlayerInput? _subscribedInput;
    /// <summary>
    /// Last visibility applied to the held model. Code that activates a model itself must set this
    /// to true, or UpdateModelVisibility compares against a stale value.
    /// </summary>
    [NonSerialized] private bool _modelShown = true;
    [NonSerialized] private bool _ammoLoaded;
    /// <summary>
    /// -1 equals no slot, so the first late update with an input present sends the icon, even for
    /// the fists.
    /// </summary>
    [NonSerialized] private int _attackIconSlot = -1;

    // IWeaponsState: what the mover and the camera read.
    public int SelectedWeapon => selectedWeapon;
    public bool Aiming => aiming;

    protected override void OnCreate()
    {
        m_Character = GetComponent<ThirdPersonCharacter>();
        m_Anim = GetComponentInChildren<Animator>();
        m_Cam = Camera.Main;
        // The marker lives in the world, not under the player it is drawn over.
        if (targetPointer != null)
        {
            targetPointer.SetParent(null);
            targetPointer.Object.SetActive(false);
        }
        _onReload = ReloadAmmo;
        _onAmmoCheat = GiveAmmoCheat;
        GameServicesHooks.AmmoCheatRequested += _onAmmoCheat;
        LoadDefaultAmmo();
    }

    protected override void OnStart()
    {
        m_Cam ??= Camera.Main;
        // Tried here as well as in OnEnable, since the input instance may not exist yet when this
        // object is enabled. A repeated call for the same input does nothing.
        SubscribeReload();
        for (int i = 1; i < weaponsObj.Length; i++)
        {
            var gun = GunOf(i);
            // A gun with no reserve starts with an empty clip: a clip of 6 with a reserve of 0
            // becomes 0.
            if (gun != null && slotsAmmo[gun.ammoSlot] <= 0) gun.clipAmmo = 0;
        }
    }

    protected override void OnEnable() => SubscribeReload();

    protected override void OnDisable() => UnsubscribeReload();

    protected override void OnDestroy()
    {
        UnsubscribeReload();
        GameServicesHooks.AmmoCheatRequested -= _onAmmoCheat;
        // Detached from the player in OnCreate, the marker has to be destroyed separately; it may
        // already be gone when the whole scene closes.
        if (targetPointer != null && targetPointer.Object.IsAlive()) SceneObject.Destroy(targetPointer.Object);
    }

    private void SubscribeReload()
    {
        var input = MyPlayerInput.instance;
        if (input == null || input == _subscribedInput) return;
        // If the input instance was replaced, the old one must let go of the handler first, so
        // that one reload click is never handled through two inputs.
        UnsubscribeReload();
        input.OnReloadClickEvent += _onReload;
        _subscribedInput = input;
    }

    private void UnsubscribeReload()
    {
        if (_subscribedInput == null) return;
        _subscribedInput.OnReloadClickEvent -= _onReload;
        _subscribedInput = null;
    }

    /// <summary>The gun on a slot's model, or null (fists, empty slot).</summary>
    public Gun? GunOf(int slot)
    {
        if (slot <= 0 || slot >= weaponsObj.Length) return null;
        return weaponsObj[slot]?.GetComponent<Gun>();
    }

    private bool Swimming => m_Character != null && m_Character.swimming;
    private bool CharacterDisabled => m_Character != null && !m_Character.Enabled;

    /// <summary>Draws a weapon slot (0 = fists). Refused while dead, swimming, indoors or with the character off.</summary>
    public void ChangeWeapon(int weaponNum)
    {
        if (isDead || GameManager.Health <= 0f || CharacterDisabled || Swimming || GameManager.inHouse) return;
        if (weaponNum < 0 || weaponNum >= weaponsObj.Length) return;
        selectedWeapon = weaponNum;
        for (int i = 0; i < weaponsObj.Length; i++) weaponsObj[i]?.SetActive(false);
        // Assumes the new model is visible; if it should be hidden, the next UpdateModelVisibility
        // sees the difference and hides it.
        _modelShown = true;
        if (weaponNum == 0)
        {
            weaponsObj[0]?.SetActive(true);
            activeGun = null;
            ikActive = false;
            m_Anim?.SetInteger(Anim.Weapon, 0);
            return;
        }
        var model = weaponsObj[weaponNum];
        if (model == null)
        {
            // The chosen slot stays in selectedWeapon, but without a gun the animator uses the
            // unarmed number and InHandSlot reports 0. No lockout is started.
            activeGun = null;
            m_Anim?.SetInteger(Anim.Weapon, 0);
            return;
        }
        changinWeapon = ChangeLockout;
        activeGun = model.GetComponent<Gun>();
        model.SetActive(true);
        ikActive = activeGun != null && activeGun.needsIK;
        rightHandObj = activeGun?.rightIkTrans;
        grabPointL = activeGun?.leftIkTrans;
        m_Anim?.SetInteger(Anim.Weapon, activeGun?.gunType ?? 0);
    }

    protected override void OnUpdate()
    {
        // Only skips input and timers; the death itself is handled in LateUpdateHands.
        if (GameManager.Health <= 0f) return;
        float dt = Time.DeltaTime;

        if (tmpTime > 0f) tmpTime -= dt;
        else
        {
            punchCount = 0;
            canPunch = true;
        }
        // Counted before the Blocked() check, so the hurt cooldown also runs out in a car, in
        // water or with controls locked.
        if (hurtTimer > 0f) hurtTimer -= HurtFallPerSecond * dt;

        if (Blocked())
        {
            shootTimer = 0f;
            m_Anim?.SetBool(Anim.Aiming, false);
            // Of the blocked states only swimming eases the view back to default; the others leave
            // the field of view as it is.
            if (!Swimming) return;
            EaseFieldOfView(DefaultFieldOfView, 10f, dt);
            return;
        }

        // Keeps the aiming pose for a second after the last shot, so single taps do not drop the
        // gun at once.
        if (shootTimer > 0f)
        {
            shootTimer -= dt;
            m_Anim?.SetBool(Anim.Aiming, true);
        }

        var input = MyPlayerInput.instance;
        if (input != null && input.isAttack)
        {
            if (selectedWeapon > 0)
            {
                aiming = true;
                m_Anim?.SetBool(Anim.Aiming, true);
                if (selectedWeapon == WeaponSlots.Sniper) EaseFieldOfView(SniperFieldOfView, 60f, dt);
                else EaseFieldOfView(AimFieldOfView, 10f, dt);
                if (activeGun != null && activeGun.Object.ActiveSelf && !GameManager.paused)
                {
                    shootTimer = ShotPoseSeconds;
                    activeGun.FireGun1();
                }
                // Leaves before the easing at the end of the method, which would pull the zoom
                // back towards the default in the same frame.
                return;
            }
            // While a punch is still playing this falls through to the default view easing.
            // Holding attack therefore chains punches, one each time canPunch returns.
            if (canPunch)
            {
                StartPunch();
                return;
            }
        }
        else
        {
            aiming = false;
            if (shootTimer <= 0f) m_Anim?.SetBool(Anim.Aiming, false);
        }
        EaseFieldOfView(DefaultFieldOfView, 10f, dt);
    }

    private bool Blocked() =>
        CharacterDisabled || Swimming || changinWeapon > 0f || GameManager.inCar || GameManager.lockControls
        || GameManager.inHouse || PlayerCamera.usingPhotoMode;

    private void EaseFieldOfView(float target, float rate, float dt)
    {
        if (m_Cam == null) return;
        // Closes a share of the remaining gap each frame. At rate 10 and 0.02 s the share is 0.2,
        // so 50 heading for 35 goes to 47, then 44.6. The clamp stops overshoot: the sniper's rate
        // 60 gives 1.2, cut to 1, and reaches 8 in one frame.
        m_Cam.FieldOfView += (target - m_Cam.FieldOfView) * MathX.Clamp(rate * dt, 0f, 1f);
    }

    protected override void OnLateUpdate()
    {
        if (changinWeapon > 0f) changinWeapon -= Time.DeltaTime;
        LateUpdateHands();
        // Runs last so that a death or an indoor put-away in this same frame already shows on the
        // button.
        ShowInHandOnAttackButton();
    }

    private void LateUpdateHands()
    {
        if (GameManager.Health <= 0f)
        {
            if (!isDead) Die();
            return;
        }
        // Separate from the health test: if health rises while isDead is still set, the hands stay
        // untouched.
        if (isDead) return;

        bool aimPose = selectedWeapon > 0 && activeGun != null && !isReloading && !Swimming && (aiming || shootTimer > 0f);
        if (aimPose) TurnSpine();
        else if (selectedWeapon == 0) ShowFistsHud();
        PointWeapon(aimPose);

        UpdateLockOn();
        UpdateModelVisibility();

        if (GameManager.inHouse && selectedWeapon > 0) PutAwayIndoors();
    }

    private void Die()
    {
        isDead = true;
        m_Anim?.SetInteger(Anim.Weapon, 0);
        selectedWeapon = 0;
        activeGun = null;
        aiming = false;
        for (int i = 1; i < weaponsObj.Length; i++) weaponsObj[i]?.SetActive(false);
        m_Anim?.SetTrigger(Anim.Dead);
        HideMarker();
    }

    private void TurnSpine()
    {
        if (boneSpineAim == null || m_Cam == null) return;
        // Takes the bone's current up axis as the hint, so the animated lean influences the aimed
        // pose.
        var look = QuaternionX.LookRotation(m_Cam.Transform.Forward, boneSpineAim.Up);
        boneSpineAim.Rotation = look * fixRot;
    }

    // The rig's arms are posed for any weapon; the gun itself is laid along the aim (or held
    // pointing down ahead at rest) so every model reads the same whatever the pose.
    private void PointWeapon(bool aimPose)
    {
        if (weaponMount == null || selectedWeapon == 0 || activeGun == null) return;
        Vector3 forward;
        if (aimPose && m_Cam != null) forward = m_Cam.Transform.Forward;
        else forward = Vector3.Transform(Engine.Mathematics.VectorX.Forward, Transform.Rotation * QuaternionX.Euler(restPitch, 0f, 0f));
        weaponMount.Rotation = QuaternionX.LookRotation(forward, Transform.Up);
    }

    // Every way the hands change (wheel, its buttons, number keys, a change refused, the put-away
    // indoors, death) ends here, so the attack button shows what is really held.
    private void ShowInHandOnAttackButton()
    {
        int slot = InHandSlot;
        if (slot == _attackIconSlot) return;
        var input = MyPlayerInput.instance;
        if (input == null) return;
        // Remembered only once an input exists; otherwise the next frame tries again.
        _attackIconSlot = slot;
        input.InitWeaponIcon(slot);
    }

    /// <summary>The slot whose weapon is in the hands: 0 for the fists, also when the chosen slot has no model.</summary>
    public int InHandSlot => activeGun != null ? selectedWeapon : 0;

    private void ShowFistsHud()
    {
        // The picture doubles as the marker that the fists are already shown, so the text is
        // written once per change rather than every frame.
        if (curGunImage == null || curGunImage.Sprite == noGunSprite) return;
        curGunImage.Sprite = noGunSprite;
        _ammoText = " ";
        if (curGunAmmo != null) curGunAmmo.Content = _ammoText;
    }

    private void UpdateModelVisibility()
    {
        var model = selectedWeapon > 0 && selectedWeapon < weaponsObj.Length ? weaponsObj[selectedWeapon] : null;
        if (model == null) return;
        bool show = !GameManager.inCar && !Swimming && !GameManager.inHouse;
        if (show == _modelShown) return;
        _modelShown = show;
        model.SetActive(show);
    }

    private void PutAwayIndoors()
    {
        // Fetched before selectedWeapon is cleared, because the index would then point at the
        // fists.
        var model = weaponsObj[selectedWeapon];
        selectedWeapon = 0;
        activeGun = null;
        model?.SetActive(false);
        weaponsObj[0]?.SetActive(true);
        _modelShown = true;
        m_Anim?.SetInteger(Anim.Weapon, 0);
        m_Anim?.SetBool(Anim.Aiming, false);
        aiming = false;
        shootTimer = 0f;
        // Set at once rather than eased, because OnUpdate is blocked indoors and would not bring a
        // zoomed view back.
        if (m_Cam != null) m_Cam.FieldOfView = DefaultFieldOfView;
    }

    // Punches.

    private void StartPunch()
    {
        m_Anim?.SetFloat(Anim.PunchTime, punchCount);
        m_Anim?.SetTrigger(Anim.Punch);
        canPunch = false;
        // Steps run 0, 1, 2 and back to 0; the animator was given the value from before this
        // advance.
        punchCount = punchCount >= 2 ? 0 : punchCount + 1;
        tmpTime = ComboResetSeconds;
        targetPunch = NearestPunchTarget();
        if (targetPunch != null)
        {
            var to = targetPunch.Position - Transform.Position;
            // Dropping the height makes the player turn on the spot without tilting towards a
            // higher or lower target.
            to.Y = 0f;
            // Normalizing a zero vector gives NaN, so a target within about 0.001 units
            // horizontally leaves the facing unchanged.
            if (to.LengthSquared() > 1e-6f) Transform.Rotation = QuaternionX.LookRotation(Vector3.Normalize(to));
        }
    }

    /// <summary>
    /// Reused between punches to avoid allocating, and cleared after each search so it does not
    /// hold on to colliders.
    /// </summary>
    [NonSerialized] private readonly List<Collider> _near = new();

    private Transform? NearestPunchTarget()
    {
        Physics.OverlapSphere(Transform.Position, PunchReach, _near, 1 << SceneContract.GameLayers.HumanIndex);
        Transform? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _near.Count; i++)
        {
            var c = _near[i];
            if (!c.CompareTag(SceneContract.GameTags.Enemy)) continue;
            // Squared distances sort in the same order as real ones and save the square root.
            float d = Vector3.DistanceSquared(c.Transform.Position, Transform.Position);
            if (d < bestD) { bestD = d; best = c.Transform; }
        }
        _near.Clear();
        return best;
    }

    /// <summary>Animation event of the punch: the chosen character takes the blow.</summary>
    public void PunchActive()
    {
        // The target was picked when the punch began and may have been destroyed before the
        // animation reached this event.
        if (targetPunch == null || !targetPunch.Object.IsAlive()) return;
        // Sent upwards because the collider found may sit on a child of the object that handles
        // damage.
        targetPunch.Object.SendMessageUpwards(DamageMessages.TakeDamage, PunchDamage);
    }

    /// <summary>Animation event at the end of a punch: the next one may start.</summary>
    public void PunchEnd() => canPunch = true;
}
