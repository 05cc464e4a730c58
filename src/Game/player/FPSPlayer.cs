using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Game.Frontend;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Player;

/// <summary>
/// The career player's vitals and the one entry for all damage: hit points, blocking, pain feedback, healing,
/// hunger and thirst, death (once per life, starting the mission's loss), the aiming state the camera and weapons
/// follow, the hit marker, the crosshair that turns into an item's icon, and the use ray that picks items up,
/// commands allied soldiers and notices a backstab chance.
/// </summary>
[RunOrder(RunOrders.Player)]
public sealed class FPSPlayer : Behaviour, IMenuPlayer
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool invulnerable;
    public bool showHpUnderZero = true;
    public bool regenerateHealth;
    public float maxRegenHealth = 100f;
    public float healthRegenDelay = 5f;
    public float healthRegenRate = 25f;
    public float timeLastDamaged = -10f;

    public bool usePlayerHunger;
    public bool usePlayerThirst;
    public float maxHungerPoints = 100f;
    public float maxThirstPoints = 100f;
    public float hungerInterval = 7f;
    public float thirstInterval = 7f;
    public float hungerPoints;
    public float thirstPoints;
    public float starveInterval = 3f;
    public float starveDmgAmt = -5f;
    public float thirstDmgInterval = 3f;
    public float thirstDmgAmt = -5f;
    public float lastHungerTime;
    public float lastThirstTime;
    private float _lastStarveTime;
    private float _lastThirstDmgTime;

    /// <summary>The time scale play resumes at when the in-game menu closes.</summary>
    public float menuTime = 1f;
    public bool paused;
    public bool menuDisplayed;

    /// <summary>The "Pause" key stops and restarts time (scenes with a pause panel of their own leave it off).</summary>
    public bool pauseHidesCursor;

    /// <summary>The time scale the "Pause" key resumes at.</summary>
    private float _pauseTime = 1f;
    private bool _keyPaused;

    /// <summary>The aiming mode the tap window follows.</summary>
    public Ironsights? IronsightsComponent;

    public bool allowBulletTime = true;
    public float bulletTimeSpeed = 0.35f;
    public float sloMoMoveSpeed = 2f;
    public bool bulletTimeActive;
    public AudioClip? enterBulletTimeFx;
    public AudioClip? exitBulletTimeFx;
    private bool _bulletTimeEased;
    private bool _bulletTimeFxState;

    /// <summary>The slow motion asked now, easing toward the bullet-time speed or back to 1.</summary>
    private float _slowScale = 1f;

    /// <summary>Who holds the pause key's pause (the menu holds its own).</summary>
    private readonly object _keyPause = new();

    private float _bulletTimeLeft = float.PositiveInfinity;

    /// <summary>The player is aiming; movement, camera and weapons follow it.</summary>
    public bool zoomed;
    public float zoomDelay = 0.4f;
    public float reachDistance = 2.1f;
    public int rayMask = ~((1 << LayerNames.Player) | (1 << LayerNames.IgnoreRaycast) | (1 << LayerNames.LeanCollider) | (1 << LayerNames.PlayerBody));

    public Color PainColor = new(0.7f, 0f, 0f, 0.35f);
    public float painScreenKickAmt = 3f;
    public float gotHitTimer = -1f;
    public float hitTime = -10f;

    /// <summary>A map restart is under way: input freezes.</summary>
    public bool restarting;

    public bool removePrefabRoot = true;

    public AudioClip? painLittle;
    public AudioClip? painBig;
    public AudioClip? painDrown;
    public AudioClip? gasp;
    public AudioClip? catchBreath;
    public AudioClip? die;
    public AudioClip? dieDrown;
    public AudioClip? jumpfx;
    public AudioClip? hitMarker;

    /// <summary>The health display and its shadow (objects with a health text component), and the text that is coloured.</summary>
    public GameObject? HealthText;
    public GameObject? HealthText2;
    public Text? healthUiText;

    /// <summary>The health text's own colour, shown above 40 hit points (taken from the text at start).</summary>
    public Color healthUiColor = Color.White;
    public GameObject? HungerText;
    public GameObject? HungerText2;
    public Text? HungerUIText;
    public GameObject? ThirstText;
    public GameObject? ThirstText2;
    public Text? ThirstUIText;
    public Image? hitMarkerImage;
    public Image? crosshairImage;

    /// <summary>The wave HUD: wave and warm-up texts with their shadows, shown only in the wave game type.</summary>
    public GameObject? WaveText;
    public GameObject? WaveTextShadow;
    public GameObject? WarmupText;
    public GameObject? WarmupTextShadow;

    /// <summary>The stored "Game Type" that runs waves.</summary>
    public const int WaveGameType = 2;

    public bool useSwapReticle = true;
    public Sprite? aimingReticle = ReticleSprites.Aiming;
    public Sprite? hitmarkerReticle = ReticleSprites.Hitmarker;
    public Sprite? pickupReticle = ReticleSprites.Pickup;

    // Kept for scenes that draw them; nothing here chooses them.
    public Sprite? swapReticle;
    public Sprite? noPickupReticle;

    /// <summary>The icon the crosshair shows while the player looks at an item.</summary>
    public Sprite? pickupTex;
    public Color reticleColor = new(1f, 1f, 1f, 0.85f);
    public Color pickupReticleColor = new(1f, 0.9f, 0.45f, 0.95f);
    public Color hitmarkerColor = new(1f, 0.25f, 0.2f, 0.9f);

    /// <summary>The crosshair shows the aiming reticle (false: an item's icon).</summary>
    public bool reticleIsAiming { get; private set; } = true;

    /// <summary>A melee weapon is in hand and the soldier under the use ray is alive with the player behind him.</summary>
    public bool canBackstab;

    /// <summary>The soldier under the use ray this frame (null when none).</summary>
    public AI? soldierUnderRay { get; private set; }

    /// <summary>How far a quick use press on open ground sends following allies, metres.</summary>
    public float moveOrderDistance = 40f;

    /// <summary>The last point following allies were sent to by a use press.</summary>
    public Vector3? lastMoveOrder { get; private set; }
    private float _zoomEndTime = -10f;
    private bool _wasZoomed;
    public PainFade? painFade;
    public LevelLoadFade? levelLoadFadeRef;

    public FPSRigidBodyWalker? FPSWalkerComponent;
    public InputControl? InputComponent;
    public PlayerWeapons? PlayerWeaponsComponent;

    /// <summary>The camera the use ray and the view kick start from.</summary>
    public Transform? cameraTransform;

    /// <summary>The usable item under the use ray this frame (null when none).</summary>
    public GameObject? itemUnderRay { get; private set; }

    public float usePressTime;
    public float useReleaseTime = -8f;
    private Collider? _pressedCollider;
    private bool _useHeld;
    private bool _pressedOnNothing;
    public bool zoomBtnState = true;

    /// <summary>The current use press has not taken an item yet.</summary>
    public bool pickUpBtnState = true;
    private float _zoomStartTime;
    private bool _hitMarkerShown;

    /// <summary>The last block succeeded: less damage, no pain flash.</summary>
    public bool blockState;

    /// <summary>How many times <see cref="Die"/> ran this life (it must run once).</summary>
    public int deathCount { get; private set; }

    /// <summary>How many times this player started the mission's loss sequence.</summary>
    public int levelFailedCount { get; private set; }

    /// <summary>The last damage taken and who dealt it, for the HUD and for tests.</summary>
    public float lastDamage { get; private set; }

    public Transform? lastAttacker { get; private set; }

    /// <summary>The view kick of the last hit, degrees (pitch, yaw) actually turned.</summary>
    public Vector2 lastViewKick { get; private set; }

    private AudioSource? _voice;

    bool IMenuPlayer.usePlayerThirst => usePlayerThirst;

    float IMenuPlayer.menuTime => menuTime;

    bool IMenuPlayer.paused
    {
        get => paused;
        set => paused = value;
    }

    bool IMenuPlayer.menuDisplayed
    {
        get => menuDisplayed;
        set => menuDisplayed = value;
    }

    protected override void OnCreated()
    {
        FPSWalkerComponent ??= GameObject.GetComponent<FPSRigidBodyWalker>();
        InputComponent ??= GameObject.GetComponent<InputControl>();
        _voice = GameObject.AddComponent<AudioSource>();
        _voice.PlayOnCreated = false;
        _voice.SpatialBlend = 0f;
    }

    protected override void OnStarted()
    {
        if (removePrefabRoot)
        {
            DissolveContainer();
        }

        Time.Requests.Reset();
        IgnorePlayerLayers();
        usePressTime = 0f;
        useReleaseTime = -8f;
        if (levelLoadFadeRef != null)
        {
            levelLoadFadeRef.FadeAndLoadLevel(Color.Black, 1.5f, fadeIn: true);
        }

        if (healthUiText != null)
        {
            healthUiColor = healthUiText.Color;
        }

        // The scene has wired its displays by now.
        _healthTexts = null;
        _hungerTexts = null;
        _thirstTexts = null;

        RefreshHealthText();
        _hungerColor = HungerUIText != null ? HungerUIText.Color : Color.White;
        _thirstColor = ThirstUIText != null ? ThirstUIText.Color : Color.White;
        ShowNeeds();
        ShowWaveHud(PrefsStore.GetInt(ProgressKeys.GameType) == WaveGameType);
        if (hitMarkerImage != null && hitmarkerReticle != null)
        {
            hitMarkerImage.Sprite = hitmarkerReticle;
            hitMarkerImage.Color = hitmarkerColor;
        }

        UpdateReticle(true);
    }

    /// <summary>
    /// The player's layer collides with nothing of his own (body, lean head, cases) nor with the soldiers' body
    /// parts, which would snag and shove the mover limb by limb; the walker's obstacle probe, which does see the
    /// soldiers, stops him walking into one instead. Layer 12 touches neither the player, his body nor itself.
    /// </summary>
    public static void IgnorePlayerLayers()
    {
        const int detached = 12;
        Physics.IgnoreLayerCollision(LayerNames.PlayerBody, detached);
        Physics.IgnoreLayerCollision(detached, detached);
        foreach (var layer in new[] { LayerNames.IgnoreRaycast, EnemyLayers.SightBlocker, LayerNames.PlayerBody, detached, LayerNames.Soldier })
        {
            Physics.IgnoreLayerCollision(LayerNames.Player, layer);
        }
    }

    // Leaving the level in slow motion (paused, then home or restart) must not hand the slowed physics step to
    // the next level, which would take it for the normal one.
    protected override void OnDestroyed() => Time.Requests.ReleaseAll(this);

    /// <summary>The object the player came in is only a wrapper: its children go to the scene's root and it goes.</summary>
    private void DissolveContainer()
    {
        var container = Transform.Parent;
        if (container == null)
        {
            return;
        }

        foreach (var child in container.Children.ToArray())
        {
            child.SetParent(null, true);
        }

        Destroy(container.GameObject);
    }

    /// <summary>Shows or hides the wave and warm-up texts with their shadows.</summary>
    public void ShowWaveHud(bool shown)
    {
        foreach (var go in new[] { WaveText, WaveTextShadow, WarmupText, WarmupTextShadow })
        {
            if (go != null)
            {
                go.SetActive(shown);
            }
        }
    }

    /// <summary>True shows the aiming crosshair; false shows the icon of the item looked at.</summary>
    public void UpdateReticle(bool reticleType)
    {
        reticleIsAiming = reticleType;
        if (crosshairImage == null)
        {
            return;
        }

        crosshairImage.Sprite = reticleType ? aimingReticle : pickupTex;
        crosshairImage.Color = reticleType ? reticleColor : pickupReticleColor;
    }

    /// <summary>The weapon in hand swings (a blade or fists) or a swing is under way.</summary>
    public bool WeaponIsMelee
    {
        get
        {
            var w = PlayerWeaponsComponent != null ? PlayerWeaponsComponent.CurrentWeaponBehaviorComponent : null;
            return w != null && (w.meleeSwingDelay > 0f || ((IWalkerWeapon)w).meleeActive);
        }
    }

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        if (hitPoints < 1f)
        {
            if (!showHpUnderZero)
            {
                hitPoints = 0f;
            }

            return;
        }

        var weapon = PlayerWeaponsComponent != null ? PlayerWeaponsComponent.CurrentWeaponBehaviorComponent : null;
        blockState = false;
        if (attacker != null && weapon != null && weapon.zoomIsBlock && weapon.blockDefenseAmt > 0f && zoomed
            && (isMeleeAttack || !weapon.onlyBlockMelee) && Time.TimeSinceStart - weapon.shootStartTime > weapon.fireRate)
        {
            var toAttacker = attacker.Position - Transform.Position;
            toAttacker.Y = 0f;
            var forward = Transform.Forward;
            forward.Y = 0f;
            if (toAttacker.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(toAttacker)) > weapon.blockCoverage)
            {
                weapon.PlayBlockSound();
                damage *= 1f - weapon.blockDefenseAmt;
                blockState = true;
            }
        }

        timeLastDamaged = Time.TimeSinceStart;
        lastDamage = damage;
        lastAttacker = attacker;
        if (!invulnerable)
        {
            hitPoints -= damage;
        }

        RefreshHealthText();
        if (!blockState)
        {
            PainFlash();
        }

        PainSound(damage);
        ViewKick(damage, weapon);
        if (weapon != null && weapon.zoomIsBlock)
        {
            if (weapon.hitCancelsBlock)
            {
                zoomed = false;
            }
            else
            {
                blockState = false;
            }
        }

        if (hitPoints < 1f)
        {
            Die();
        }
    }

    public void HealPlayer(float healAmt, bool isHungryThirsty = false)
    {
        if (hitPoints < 1f)
        {
            return;
        }

        if (hitPoints + healAmt > maximumHitPoints)
        {
            hitPoints = maximumHitPoints;
        }
        else if (healAmt >= 0f || isHungryThirsty)
        {
            hitPoints += healAmt;
        }
        else
        {
            ApplyDamage(-healAmt, null, false);
            return;
        }

        RefreshHealthText();
    }

    public void UpdateHunger(float hungerAmt)
    {
        if (hitPoints < 1f)
        {
            return;
        }

        hungerPoints = MathF.Max(0f, MathF.Min(hungerPoints + hungerAmt, maxHungerPoints));
        ShowHunger();
        lastHungerTime = Time.TimeSinceStart;
    }

    public void UpdateThirst(float thirstAmt)
    {
        if (hitPoints < 1f)
        {
            return;
        }

        thirstPoints = MathF.Max(0f, MathF.Min(thirstPoints + thirstAmt, maxThirstPoints));
        ShowThirst();
        lastThirstTime = Time.TimeSinceStart;
    }

    /// <summary>Ends the life once: the death sound, stopped movement and the mission's loss sequence.</summary>
    public void Die()
    {
        // Starvation and thirst keep ticking after death; a second run would replay the sound and the loss.
        if (deathCount > 0)
        {
            return;
        }

        deathCount++;
        if (bulletTimeActive)
        {
            SetBulletTime(false);
        }

        var drowning = FPSWalkerComponent != null && FPSWalkerComponent.drowning;
        Play(drowning ? dieDrown : die);
        if (FPSWalkerComponent != null)
        {
            FPSWalkerComponent.inputX = 0f;
            FPSWalkerComponent.inputY = 0f;
            FPSWalkerComponent.cancelSprint = true;
        }

        zoomed = false;
        StartLevelFailed();
    }

    /// <summary>Stops the player for a map restart; the level fade darkens the view and reloads the scene.</summary>
    public void RestartMap()
    {
        Time.Requests.Reset();
        if (levelLoadFadeRef != null)
        {
            levelLoadFadeRef.StopAllSequences();
        }

        restarting = true;
        if (FPSWalkerComponent != null)
        {
            FPSWalkerComponent.inputX = 0f;
            FPSWalkerComponent.inputY = 0f;
            FPSWalkerComponent.cancelSprint = true;
        }

        if (PlayerWeaponsComponent != null && PlayerWeaponsComponent.CurrentWeaponBehaviorComponent is { } w && w != null)
        {
            w.shooting = false;
        }

        if (levelLoadFadeRef != null)
        {
            levelLoadFadeRef.FadeAndLoadLevel(Color.Black, 1.2f, fadeIn: false);
        }
        else
        {
            // Without a fade the restart must still happen, or the frozen player is stuck for good.
            var scene = SceneManager.ActiveSceneName;
            if (!string.IsNullOrEmpty(scene))
            {
                SceneManager.LoadScene(scene);
            }
        }
    }

    /// <summary>A shot of the player's hit something that can be hurt: show the hit marker.</summary>
    public void UpdateHitTime()
    {
        hitTime = Time.TimeSinceStart;
        _hitMarkerShown = false;
    }

    protected override void OnFrame()
    {
        // The menu and pause keys work while time stands still: that is how play resumes.
        MenuAndPause();
        if (Time.TimeScale <= 0f)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        BulletTime();
        if (IronsightsComponent != null)
        {
            zoomDelay = IronsightsComponent.zoomMode switch { 0 => 0f, 1 => 999f, _ => 0.4f };
        }

        if (regenerateHealth && hitPoints < maxRegenHealth && hitPoints >= 1f && now - timeLastDamaged > healthRegenDelay)
        {
            HealPlayer(healthRegenRate * Time.DeltaTime);
        }

        Needs(now);
        Aiming(now);
        HitMarker(now);
        Crosshair(now);
        UseRay(now);
    }

    /// <summary>Slow motion for a while (a soldier's slow-motion death); it ends by itself after <paramref name="duration"/> unscaled seconds.</summary>
    public void ActivateBulletTime(float duration)
    {
        if (!allowBulletTime || hitPoints < 1f)
        {
            return;
        }

        SetBulletTime(true);
        _bulletTimeLeft = MathF.Max(0f, duration);
    }

    /// <summary>
    /// "Main Menu" opens and closes the in-game menu, if the scene has one in use, with time stopped while it shows;
    /// "Pause" stops and restarts time. Each only restarts the time it stopped itself, so neither undoes a freeze
    /// someone else made (a result panel, the HUD's pause).
    /// </summary>
    private void MenuAndPause()
    {
        var input = InputComponent;
        if (input == null)
        {
            return;
        }

        if (input.menuPress)
        {
            var menu = GameObject.FindObjectOfType<MainMenu>(includeInactive: true);
            if (menu != null && menu.useMainMenu)
            {
                if (!menuDisplayed && Time.TimeScale > 0f)
                {
                    menuTime = Time.TimeScale;
                    Time.Requests.Ask(menu, TimeRequest.Pause);
                    paused = menuDisplayed = menu.menuDisplayed = true;
                    menu.Enabled = true;
                }
                else if (menuDisplayed)
                {
                    // The menu restores menuTime and switches itself off.
                    menu.resumePress = true;
                    menu.menuDisplayed = false;
                }
            }
        }

        if (input.pausePress && pauseHidesCursor && !menuDisplayed)
        {
            if (!_keyPaused && Time.TimeScale > 0f)
            {
                _pauseTime = Time.TimeScale;
                Time.Requests.Ask(_keyPause, TimeRequest.Pause);
                _keyPaused = paused = true;
            }
            else if (_keyPaused)
            {
                Time.Requests.Release(_keyPause, TimeRequest.Pause, _pauseTime);
                _keyPaused = paused = false;
            }
        }
    }

    /// <summary>Eases the slow motion asked toward <paramref name="target"/>; the step shortens with it where time is decided.</summary>
    private void SlowTo(float target, float dt)
    {
        if (!Time.Requests.Has(this, TimeRequest.SlowMotion))
        {
            _slowScale = Time.TimeScale;
        }

        _slowScale = Mathx.MoveTowards(_slowScale, target, 3f * dt);
        Time.Requests.Ask(this, TimeRequest.SlowMotion, _slowScale);
    }

    private void SetBulletTime(bool on)
    {
        bulletTimeActive = on;
        _bulletTimeFxState = false;
        _bulletTimeLeft = float.PositiveInfinity;
        if (FPSWalkerComponent != null)
        {
            FPSWalkerComponent.moveSpeedMult = on ? MathF.Max(1f, sloMoMoveSpeed) : 1f;
        }
    }

    private void BulletTime()
    {
        if (allowBulletTime && InputComponent != null && InputComponent.bulletTimePress)
        {
            SetBulletTime(!bulletTimeActive);
        }

        if (bulletTimeActive)
        {
            _bulletTimeLeft -= Time.UnscaledDeltaTime;
            if (_bulletTimeLeft <= 0f)
            {
                SetBulletTime(false);
            }
        }

        // Only slow motion (and the ease back from it) owns the time scale, so a pause or a result freeze is left alone.
        if (Time.TimeScale <= 0f || restarting || (!bulletTimeActive && !_bulletTimeEased))
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (bulletTimeActive)
        {
            if (!_bulletTimeFxState)
            {
                _bulletTimeFxState = true;
                Play(enterBulletTimeFx);
            }

            SlowTo(bulletTimeSpeed, dt);
            _bulletTimeEased = true;
        }
        else
        {
            if (!_bulletTimeFxState)
            {
                _bulletTimeFxState = true;
                Play(exitBulletTimeFx);
            }

            SlowTo(1f, dt);
            if (MathF.Abs(_slowScale - 1f) < 0.05f)
            {
                // Eased back: slow motion is over and the normal step returns with it.
                Time.Requests.Release(this, TimeRequest.SlowMotion);
                _bulletTimeEased = false;
            }
        }

        if (_voice != null)
        {
            _voice.Pitch = Time.TimeScale;
        }
    }

    /// <summary>Hunger and thirst texts are shown only while the need is in use, with its current value.</summary>
    private void ShowNeeds()
    {
        ShowNeed(HungerText, HungerText2, usePlayerHunger);
        ShowNeed(ThirstText, ThirstText2, usePlayerThirst);

        // The texts only rewrite themselves when the value changed, so this costs nothing most frames.
        if (usePlayerHunger)
        {
            ShowHunger();
        }

        if (usePlayerThirst)
        {
            ShowThirst();
        }
    }

    private static void ShowNeed(GameObject? text, GameObject? shadow, bool used)
    {
        SetShown(text, used);
        SetShown(shadow, used);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown)
        {
            go.SetActive(shown);
        }
    }

    private void ShowHunger()
    {
        var value = Mathx.RoundToInt(hungerPoints);
        _hungerTexts ??= TextsOf<HungerText>(HungerText, HungerText2);
        foreach (var t in _hungerTexts)
        {
            if (t != null)
            {
                t.hungerGui = value;
            }
        }

        if (HungerUIText != null)
        {
            HungerUIText.Color = NeedColor(hungerPoints, _hungerColor);
        }
    }

    private void ShowThirst()
    {
        var value = Mathx.RoundToInt(thirstPoints);
        _thirstTexts ??= TextsOf<ThirstText>(ThirstText, ThirstText2);
        foreach (var t in _thirstTexts)
        {
            if (t != null)
            {
                t.thirstGui = value;
            }
        }

        if (ThirstUIText != null)
        {
            ThirstUIText.Color = NeedColor(thirstPoints, _thirstColor);
        }
    }

    // Found once: regeneration refreshes the health display every frame.
    private HealthText?[]? _healthTexts;
    private HungerText?[]? _hungerTexts;
    private ThirstText?[]? _thirstTexts;

    /// <summary>The text components on a display and its shadow (either may be missing).</summary>
    private static T?[] TextsOf<T>(GameObject? text, GameObject? shadow)
        where T : Component
        => [text != null ? text.GetComponent<T>() : null, shadow != null ? shadow.GetComponent<T>() : null];

    /// <summary>A need's colour: the text's own up to 65, yellow up to 85, red above.</summary>
    private static Color NeedColor(float value, Color own) => value <= 65f ? own : value <= 85f ? Color.Yellow : Color.Red;

    private void Needs(float now)
    {
        ShowNeeds();
        if (usePlayerHunger && hitPoints >= 1f)
        {
            if (now - lastHungerTime > hungerInterval)
            {
                UpdateHunger(1f);
            }

            if (hungerPoints >= maxHungerPoints && now - _lastStarveTime > starveInterval)
            {
                _lastStarveTime = now;
                HealPlayer(starveDmgAmt, true);
                PainFlash();
                timeLastDamaged = now;
                if (hitPoints < 1f)
                {
                    Die();
                }
            }
        }

        if (usePlayerThirst && hitPoints >= 1f)
        {
            if (now - lastThirstTime > thirstInterval)
            {
                UpdateThirst(1f);
            }

            if (thirstPoints >= maxThirstPoints && now - _lastThirstDmgTime > thirstDmgInterval)
            {
                _lastThirstDmgTime = now;
                HealPlayer(thirstDmgAmt, true);
                PainFlash();
                timeLastDamaged = now;
                if (hitPoints < 1f)
                {
                    Die();
                }
            }
        }
    }

    private void Aiming(float now)
    {
        var input = InputComponent;
        if (input == null)
        {
            return;
        }

        var walker = FPSWalkerComponent;
        var weapon = PlayerWeaponsComponent != null ? PlayerWeaponsComponent.CurrentWeaponBehaviorComponent : null;
        var refused = hitPoints < 1f || weapon == null || !weapon.canZoom || weapon.reloading
            || (walker != null && ((walker.prone && walker.moving) || walker.hideWeapon));
        var held = input.zoomHold && !refused;
        if (held)
        {
            if (zoomBtnState)
            {
                zoomed = !zoomed;
                _zoomStartTime = now;
                zoomBtnState = false;
            }
        }
        else
        {
            if (!zoomBtnState && zoomed && now - _zoomStartTime > zoomDelay * Time.TimeScale)
            {
                zoomed = false;
            }

            zoomBtnState = true;
        }

        if (refused || (walker != null && walker.prone && walker.moving))
        {
            zoomed = false;
        }
    }

    private void Crosshair(float now)
    {
        if (_wasZoomed && !zoomed)
        {
            _zoomEndTime = now;
        }

        _wasZoomed = zoomed;
        if (crosshairImage == null)
        {
            return;
        }

        var weapon = PlayerWeaponsComponent != null ? PlayerWeaponsComponent.CurrentWeaponBehaviorComponent : null;
        var show = weapon != null && weapon.showAimingCrosshair && hitPoints >= 1f
            && (!zoomed || weapon.showZoomedCrosshair) && !weapon.lastReload && now - _zoomEndTime > 0.2f;

        // An item's icon shows whatever the weapon's crosshair rules say: it tells the player he can take it.
        crosshairImage.Enabled = show || (!reticleIsAiming && hitPoints >= 1f && pickupTex != null);
    }

    private void HitMarker(float now)
    {
        // A blade's or a fist's hit needs no marker.
        var showing = now - hitTime < 0.3f && !WeaponIsMelee;
        if (hitMarkerImage != null)
        {
            hitMarkerImage.Enabled = showing;
        }

        if (showing && !_hitMarkerShown)
        {
            _hitMarkerShown = true;
            Play(hitMarker);
        }
    }

    private void UseRay(float now)
    {
        var input = InputComponent;
        var cam = cameraTransform;
        if (input == null || cam == null)
        {
            return;
        }

        var walker = FPSWalkerComponent;
        var weapons = PlayerWeaponsComponent;
        var weapon = weapons != null ? weapons.CurrentWeaponBehaviorComponent : null;
        Collider? under = null;
        var dir = weapon != null && weapon.weaponLookDirection != Vector3.Zero ? weapon.weaponLookDirection : cam.Forward;
        var rayAllowed = hitPoints >= 1f && (weapon == null || !weapon.reloading) && (weapons == null || !weapons.switching)
            && (walker == null || (!walker.holdingObject && !(walker.canRun && walker.inputY > 0f) && now - walker.sprintStopTime >= 0.4f));
        if (rayAllowed)
        {
            var reach = reachDistance + (walker != null ? walker.playerHeightMod : 0f);
            if (Physics.Raycast(cam.Position, dir, out var hit, reach, rayMask, QueryTriggers.Use))
            {
                under = hit.Collider;
            }
        }

        var pressed = input.useHold && !_useHeld;
        var released = !input.useHold && _useHeld;
        if (pressed)
        {
            usePressTime = now;
            _pressedCollider = under;
            _pressedOnNothing = rayAllowed && under == null;
            pickUpBtnState = true;
        }
        else if (released)
        {
            useReleaseTime = now;
        }

        _useHeld = input.useHold;
        itemUnderRay = null;
        if (under == null || under.GameObject.Tag != "Usable")
        {
            _pressedCollider = null;
            ShowItemIcon(null);
            UseOnOther(under, pressed, released, rayAllowed, cam.Position, dir);
            return;
        }

        canBackstab = false;
        soldierUnderRay = null;
        itemUnderRay = under.GameObject;
        ShowItemIcon(under.GameObject);
        var quickPress = useReleaseTime > usePressTime && useReleaseTime - usePressTime < 0.4f && now - usePressTime <= 0.4f + Time.DeltaTime;
        if (quickPress && pickUpBtnState && _pressedCollider == under)
        {
            var player = GameObject;
            under.GameObject.SendUpwards<IPickUpItem>(i => i.PickUpItem(player));
            under.GameObject.SendUpwards<IActivateObject>(i => i.ActivateObject());
            if (walker != null)
            {
                walker.cancelSprint = true;
            }

            // One press picks up one item.
            usePressTime = -8f;
            pickUpBtnState = false;
            _pressedCollider = null;
        }
    }

    /// <summary>
    /// The use ray found no item: a soldier under it may offer a backstab, and an ally answers a use press; a quick
    /// press on open ground sends the allies who follow to the point looked at.
    /// </summary>
    private void UseOnOther(Collider? under, bool pressed, bool released, bool rayAllowed, Vector3 eye, Vector3 dir)
    {
        var soldier = under != null ? SoldierOf(under) : null;
        soldierUnderRay = soldier;
        canBackstab = false;
        if (soldier != null)
        {
            var damage = soldier.CharacterDamageComponent;
            canBackstab = WeaponIsMelee && soldier.playerIsBehind && damage != null && damage.hitPoints > 0f;
            if (pressed)
            {
                // Only a friendly soldier that takes orders reacts; the soldier decides.
                soldier.CommandNPC();
            }

            return;
        }

        if (!released || !_pressedOnNothing || !rayAllowed || under != null || useReleaseTime - usePressTime >= 0.4f)
        {
            return;
        }

        _pressedOnNothing = false;
        var registryObj = GameObject.Find(NPCRegistry.ManagerName);
        var registry = registryObj != null ? registryObj.GetComponent<NPCRegistry>() : null;
        if (registry == null || !HasFollowers(registry))
        {
            return;
        }

        if (Physics.Raycast(eye, dir, out var ground, moveOrderDistance, rayMask & ~(1 << LayerNames.Soldier), QueryTriggers.Ignore))
        {
            lastMoveOrder = ground.Point;
            registry.MoveFolowingNpcs(ground.Point);
        }
    }

    private static bool HasFollowers(NPCRegistry registry)
    {
        foreach (var npc in registry.Npcs)
        {
            if (npc != null && npc.factionNum == 1 && !npc.leadPlayer && (npc.followPlayer || npc.orderedMove))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The soldier a collider on the soldiers' layer belongs to: its root or one of its body parts.</summary>
    private static AI? SoldierOf(Collider collider)
    {
        var go = collider.GameObject;
        if (go.Layer != LayerNames.Soldier)
        {
            return null;
        }

        var ai = go.GetComponent<AI>();
        if (ai != null)
        {
            return ai;
        }

        var part = go.GetComponent<LocationDamage>();
        if (part != null && part.AIComponent != null)
        {
            return part.AIComponent;
        }

        ai = go.GetComponentInParent<AI>();
        return ai != null ? ai : null;
    }

    private GameObject? _iconItem;

    /// <summary>The crosshair turns into the item's own icon (or the general pickup icon) while it is looked at.</summary>
    private void ShowItemIcon(GameObject? item)
    {
        if (item == null || !useSwapReticle)
        {
            if (!reticleIsAiming)
            {
                UpdateReticle(true);
            }

            return;
        }

        if (item == _iconItem && !reticleIsAiming)
        {
            return;
        }

        _iconItem = item;
        Sprite? icon = null;
        item.SendUpwards<IReticleIcon>(i => icon ??= i.ReticleIcon);
        var tex = icon ?? pickupReticle;
        if (reticleIsAiming || tex != pickupTex)
        {
            pickupTex = tex;
            UpdateReticle(false);
        }
    }

    private void PainFlash()
    {
        if (painFade == null)
        {
            return;
        }

        painFade.GameObject.SetActive(true);
        var c = PainColor;
        painFade.FadeIn(new Color(c.R, c.G, c.B, c.A + GameRandom.Shared.Range(0f, 0.1f)), 0.75f);
    }

    private void PainSound(float damage)
    {
        var now = Time.TimeSinceStart;
        if (now < gotHitTimer)
        {
            return;
        }

        AudioClip? clip = null;
        if (FPSWalkerComponent != null && FPSWalkerComponent.holdingBreath)
        {
            clip = painDrown;
        }
        else if (!blockState)
        {
            clip = damage > 30f || hitPoints < 40f ? painBig : painLittle;
        }

        if (clip != null)
        {
            Play(clip);
            lastPainClip = clip;
        }

        gotHitTimer = now + GameRandom.Shared.Range(0.5f, 0.75f);
    }

    /// <summary>The last pain sound played (for the HUD and tests).</summary>
    public AudioClip? lastPainClip { get; private set; }

    private void ViewKick(float damage, WeaponBehavior? weapon)
    {
        lastViewKick = Vector2.Zero;
        var look = FPSWalkerComponent != null ? FPSWalkerComponent.mouseLookComponent : null;
        if (look == null || (FPSWalkerComponent!.cameraControlComponent is { } cc && cc != null && cc.thirdPersonActive))
        {
            return;
        }

        var pitch = KickComponent();
        var yaw = KickComponent();
        var fraction = damage / (MathF.Max(painScreenKickAmt, 0.01f) * 10f);
        if (blockState)
        {
            fraction = 0.025f;
        }
        else if (zoomed && (weapon == null || !weapon.zoomIsBlock))
        {
            fraction /= 3f;
        }

        fraction = Mathx.Clamp(fraction, 0f, 0.15f);
        lastViewKick = new Vector2(pitch, yaw) * fraction;
        look.recoilY -= lastViewKick.X;
        look.recoilX -= lastViewKick.Y;
    }

    /// <summary>A kick angle in −100…100 that is never small: values inside ±49 are pushed out to ±50.</summary>
    private static float KickComponent()
    {
        var v = GameRandom.Shared.Range(-100, 101);
        if (v != 0 && v > -50 && v < 50)
        {
            v = v < 0 ? -50 : 50;
        }

        return v;
    }

    private void RefreshHealthText()
    {
        var value = Mathx.RoundToInt(hitPoints);
        _healthTexts ??= TextsOf<HealthText>(HealthText, HealthText2);
        foreach (var t in _healthTexts)
        {
            if (t != null)
            {
                t.healthGui = value;
            }
        }

        // Only the text itself changes colour; its shadow stays dark.
        if (healthUiText != null)
        {
            healthUiText.Color = HealthColor;
        }
    }

    /// <summary>The health text colour for the current hit points.</summary>
    public Color HealthColor => hitPoints <= 25f ? Color.Red : hitPoints <= 40f ? Color.Yellow : healthUiColor;

    private Color _hungerColor = Color.White;
    private Color _thirstColor = Color.White;

    private void StartLevelFailed()
    {
        var canvas = GameObject.Find(MissionHud.CanvasName);
        if (canvas == null)
        {
            Log.Info("The player died with no mission HUD in the scene; no loss sequence to start.");
            return;
        }

        foreach (var b in canvas.GetComponents<Behaviour>())
        {
            if (b.GetType().Name == MissionHud.ControllerType)
            {
                if (b.StartSequence(MissionHud.LevelFailed) != null)
                {
                    levelFailedCount++;
                }

                return;
            }
        }

        Log.Warning($"\"{MissionHud.CanvasName}\" has no {MissionHud.ControllerType}; the loss sequence cannot start.");
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && _voice != null)
        {
            _voice.PlayOneShot(clip);
        }
    }
}
