/*
 * Turns an allowed trigger press into shots, stabs and throws, paced by nextFireTime. The looping
 * shot methods call Resynchronise, then fire while that time lies behind Now, adding Info.FireRate
 * per shot so the rate does not drift with frame length. Bullets go through FireOneBullet, which
 * takes a pooled object and hands it the shared settings record; SpendRound then takes the round
 * and may ask for a reload. Bursts, throws and delayed sounds are sequences, so StopGunSequences
 * can cut them off midway and has to clear their flags. OnFire, HandleInput and AutoFireTick test
 * m_CanFire beforehand, because the loops look at little more than time and rounds.
 */
using System.Collections;
using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

public sealed partial class tk_Gun
{
    /// <summary>The knife's reach is short whatever the record's loadout stat says.</summary>
    public float KnifeReach = 2.5f;

    private Vector3 MuzzlePosition => muzzlePoint != null ? muzzlePoint.Position : Transform.Position;

    /// <summary>
    /// What the shot's direction is taken from: the rig above the weapon sway (set by the rig), else the gun's parent.
    /// The sway's lag and landing dip move the gun in the view; they do not steer the bullets.
    /// </summary>
    public Transform? AimPivot;

    private Quaternion AimRotation => AimPivot != null ? AimPivot.Rotation : Transform.Parent is { } parent ? parent.Rotation : Transform.Rotation;

    /// <summary>
    /// The root of the hierarchy rather than the muzzle; Settings passes it to the projectile as
    /// the place the shot came from.
    /// </summary>
    private Vector3 ShooterPosition => Transform.Root.Position;

    /// <summary>The first shot after a pause leaves at once; a held trigger keeps exactly one shot per FireRate.</summary>
    private void Resynchronise()
    {
        // A schedule more than one FireRate behind is moved up to one frame ago. With FireRate
        // 0.1, a frame of 0.02 and Now at 5.00, an old value of 3.00 becomes 4.98, so the loop
        // fires once and leaves 5.08. Without this the two idle seconds would be paid back as
        // about twenty shots at once. While the trigger is held the gap stays under the limit and
        // the fraction carries over.
        if (Now - Info.FireRate > nextFireTime)
        {
            nextFireTime = Now - Time.DeltaTime;
        }
    }

    /// <summary>Machine guns and pistols: as many shots as the schedule owes.</summary>
    public void MachineGunFire()
    {
        Resynchronise();
        // A frame longer than FireRate fires several times: a frame of 0.25 with FireRate 0.1
        // gives three shots, due 0.25, 0.15 and 0.05 seconds ago.
        while (nextFireTime < Now && bulletsLeft > 0)
        {
            FireOneBullet();
            PlayShotClip(isAimed);
            SendFiring(Info.Type, MuzzlePosition);
            PlayFireAudio();
            SpendRound(0.2f);
            Kick();
            Shake();
            Flash();
            nextFireTime += Info.FireRate;
        }
    }

    public void ShotgunFire()
    {
        Resynchronise();
        while (nextFireTime < Now && bulletsLeft > 0)
        {
            // All pellets cost one round, taken by SpendRound below, but each is its own bullet
            // and its own Sync message; ten pellets raise ShotsFired by ten.
            for (var i = 0; i < pelletsPerShot; i++)
            {
                FireOneBullet();
                SendFiring(GunType.Shotgun, MuzzlePosition);
            }

            StartSequence(DelayFireSound());
            PlayShotClip(false);
            Shake();
            // The reload delay outlasts DelayFireSound: its second sound comes after 0.45 seconds
            // by default, and the reload starts after 0.75.
            SpendRound(delayForSecondFireSound + 0.3f);
            Kick();
            nextFireTime += Info.FireRate;
        }
    }

    public void SniperFire()
    {
        Resynchronise();
        while (nextFireTime < Now && bulletsLeft > 0)
        {
            FireOneBullet();
            PlayShotClip(false);
            SendFiring(GunType.Sniper, MuzzlePosition);
            StartSequence(DelayFireSound());
            SpendRound(delayForSecondFireSound + 0.2f);
            Kick();
            if (Manager != null)
            {
                Manager.PlayHead("Sniper");
            }

            Shake();
            // The flash is left out while aimed, unlike in the other firing methods, which play it
            // or omit it whatever the aim.
            if (!isAimed)
            {
                Flash();
            }

            nextFireTime += Info.FireRate;
        }
    }

    private IEnumerator BurstFire()
    {
        // Set before the first yield, so OnFire and AutoFireTick do not start a second burst
        // during the pauses.
        isBursting = true;
        Resynchronise();
        if (nextFireTime >= Now)
        {
            isBursting = false;
            yield break;
        }

        // The magazine is tested again before each shot, so with two rounds left a burst of three
        // ends after two. Rounds are taken here instead of through SpendRound, which keeps the
        // reload request until the burst is over.
        for (var shot = 0; shot < roundsPerBurst && bulletsLeft > 0; shot++)
        {
            FireOneBullet();
            bulletsLeft--;
            Kick();
            Shell();
            Shake();
            Flash();
            SendFiring(GunType.Burst, MuzzlePosition);
            PlayShotClip(false);
            PlayFireAudio();
            // No pause follows the last shot, otherwise isBursting would hold for one more
            // lagBetweenShots.
            if (shot + 1 < roundsPerBurst && bulletsLeft > 0)
            {
                yield return Wait.Seconds(lagBetweenShots);
            }
        }

        // The burst took time of its own, so the schedule is moved past Now in whole FireRate
        // steps. Started at 10.00 with nextFireTime 9.98, FireRate 0.2 and two pauses of 0.5, it
        // ends near 11.00 and the next shot is due at 11.18. FireRate has to be above zero for
        // this loop to end.
        while (nextFireTime < Now)
        {
            nextFireTime += Info.FireRate;
        }

        isBursting = false;
        if (bulletsLeft <= 0 && numberOfClips > 0 && AutoReload)
        {
            Reload(0.2f);
        }
    }

    /// <summary>One stab along the camera's view; returns its clip's duration.</summary>
    public float Knife_Fire(bool quick)
    {
        // Stays 0 when no stab is due yet or there is no animation, so a caller waiting on the
        // result goes on at once.
        var duration = 0f;
        Resynchronise();
        while (nextFireTime < Now)
        {
            isFiring = true;
            alreadyKnife = true;
            // Restarting the sequence gives each stab its full half second before alreadyKnife
            // clears; an older timer left running would clear it early.
            StopSequence("KnifeReset");
            StartSequence("KnifeReset", KnifeReset());
            var eye = PlayerCamera != null ? PlayerCamera.Transform : Transform;
            // KnifeReach is the ceiling and a smaller positive Range shortens it: Range 50 gives
            // 2.5, Range 2 gives 2, and Range 0 counts as unset and gives 2.5.
            var reach = Info.Range > 0 ? Math.Min(Info.Range, KnifeReach) : KnifeReach;
            if (Physics.Raycast(eye.Position, eye.Forward, out var hit, reach, Physics.DefaultRaycastLayers, QueryTriggers.Ignore))
            {
                KnifeHit(hit);
            }

            ShotsFired++;
            duration = _anim == null ? 0f : _anim.KnifeFire(quick);
            // Passes an explicit zero spread, since a stab goes straight along the view. No round
            // is spent, yet m_CanFire still wants bulletsLeft to be at least 1.
            SendFiring(GunType.Knife, eye.Position, 0f);
            PlayFireAudio();
            nextFireTime += Info.FireRate;
            Kick();
            Shake();
            isFiring = false;
        }

        return duration;
    }

    /// <summary>
    /// A hit box adds its bonus to the record's damage, so 50 with a bonus of 20 lands as 70, and
    /// tells whether it was the head. An object tagged AI takes the plain damage and gets a blood
    /// effect turned along the surface normal. Anything else, or a target that cannot take hits
    /// now, is left alone.
    /// </summary>
    private void KnifeHit(RaycastHit hit)
    {
        var owner = Owner;
        if (hit.GameObject.CompareTag("BodyPart") && hit.GameObject.GetComponent<IGunHitBox>() is { } box && box.Target is { } target && target.CanTakeHits)
        {
            target.TakeHit(new GunHit(Info.Damage + box.Bonus, owner.Name, DamageCause.Player, Transform.Position, GunID, Info.Name, box.IsHead, owner.Actor, owner.ViewId, owner.Team, false));
        }
        else if (hit.GameObject.CompareTag("AI") && GunTargets.Of(hit.GameObject) is { } bot && bot.CanTakeHits)
        {
            bot.TakeHit(new GunHit(Info.Damage, owner.Name, DamageCause.Player, Transform.Position, GunID, Info.Name, false, owner.Actor, owner.ViewId, owner.Team, false));
            if (Pooling != null)
            {
                Pooling.Instantiate("blood", hit.Point, Quat.FromToRotation(Vector3.UnitY, hit.Normal));
            }
        }
    }

    private IEnumerator KnifeReset()
    {
        yield return Wait.Seconds(0.5f);
        isFiring = false;
        alreadyKnife = false;
    }

    /// <summary>The quick stab: one stab, wait for it, then back to the previous gun.</summary>
    public IEnumerator FastKnifeFire(Action callBack)
    {
        var t = Knife_Fire(true);
        yield return Wait.Seconds(t);
        // The callback runs while the gun is still active; deactivating comes last because
        // OnDisabled stops this gun's sequences.
        callBack();
        GameObject.SetActive(false);
    }

    /// <summary>Throws a grenade, or reloads the hand first when it is empty.</summary>
    public void GrenadeFire(bool fast)
    {
        // grenadeFired covers the time between the press and the release, when no round has been
        // taken yet.
        if (grenadeFired || !FireRatePassed)
        {
            return;
        }

        // A quick throw skips the magazine test, because FastGrenadeFire makes up the round from
        // the reserve afterwards.
        if (!fast && bulletsLeft <= 0)
        {
            if (numberOfClips > 0 && !isReloading)
            {
                Reload(1f);
            }

            return;
        }

        isFiring = true;
        grenadeFired = true;
        StartSequence("Throw", Throw(fast));
    }

    private IEnumerator Throw(bool fast)
    {
        // Set at the press, not at the release. FireRatePassed wants a further FireRate beyond
        // this value, so with FireRate 1 the next throw is accepted just over two seconds after
        // this one.
        nextFireTime = Now + Info.FireRate;
        var t = _anim == null ? 0f : _anim.FireGrenade(fast);
        // A quick throw also has to sit through the draw part of its clip before the grenade
        // leaves the hand.
        var wait = DelayFire + (fast && _anim != null ? _anim.GetDrawLenght() : 0f);
        yield return Wait.Seconds(wait);

        // A random spin axis scaled to length 10. The small offset keeps a draw of exactly zero
        // from being normalised into NaN. The value is kept because Sync gets the same spin as the
        // local grenade.
        var angular = Vector3.Normalize(new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f)) + new Vector3(0.001f, 0f, 0f)) * 10f;
        var settings = Settings(1.5f);
        var owner = Owner;
        // Muzzle and aim are read after the wait, so the grenade goes where the player looks at
        // the release, not at the press.
        var thrown = Templates.Instantiate(grenade, MuzzlePosition, AimRotation);
        if (thrown != null)
        {
            if (thrown.GetComponent<Rigidbody>() is { } body)
            {
                body.AngularVelocity = angular;
            }

            if (thrown.GetComponent<tk_Projectile>() is { } projectile)
            {
                projectile.SetUp(settings, owner);
            }
        }

        grenadeFired = false;
        bulletsLeft--;
        ShotsFired++;
        Kick();
        Sync?.FiringGrenade(spread, MuzzlePosition, AimRotation, angular);
        PlayFireAudio();
        isFiring = false;
        if (!fast && bulletsLeft <= 0 && numberOfClips > 0 && AutoReload)
        {
            // Lets the rest of the throw clip play out before the reload: a clip of 1.2 seconds
            // with DelayFire 0.85 leaves 0.35. The lower bound of zero covers a missing or shorter
            // clip.
            yield return Wait.Seconds(Math.Max(0f, t - DelayFire));
            Reload(0f);
        }
    }

    /// <summary>The quick grenade: throw, wait for the clip, take one from the reserve, then back.</summary>
    public IEnumerator FastGrenadeFire(Action callBack)
    {
        GrenadeFire(true);
        yield return Wait.Seconds(_anim == null ? DelayFire : Math.Max(DelayFire, _anim.GetFirePlusDrawLenght()));
        // Throw clears this flag when the grenade has left. Stopping the sequences before that
        // would lose the throw.
        while (grenadeFired)
        {
            yield return null;
        }

        // Refills the hand without a reload: one in hand and three in reserve become one and two
        // after the throw.
        if (numberOfClips > 0)
        {
            numberOfClips--;
            bulletsLeft++;
        }

        callBack();
        StopGunSequences();
        GameObject.SetActive(false);
    }

    // Bullets copy what they need, so one record serves every shot of this gun.
    private readonly tk_BulletSettings _settings = new();

    /// <summary>
    /// Overwrites and returns the same record on each call, so the result holds just until the next
    /// one. Bullets pass the record's Range as lifeTime, the grenade 1.5.
    /// </summary>
    private tk_BulletSettings Settings(float lifeTime)
    {
        _settings.Damage = Info.Damage;
        _settings.ImpactForce = impactForce;
        _settings.MaxSpread = maxSpread;
        _settings.Spread = spread;
        _settings.Speed = bulletSpeed;
        _settings.WeaponName = Info.Name;
        _settings.Position = ShooterPosition;
        _settings.WeaponID = GunID;
        _settings.isNetwork = false;
        _settings.LifeTime = lifeTime;
        return _settings;
    }

    /// <summary>
    /// Counts the shot before looking for a pool, so ShotsFired rises even when no bullet can be
    /// made; without a pool the sound below is skipped too. The gun's own pool goes before the
    /// shared instance. Spread is not applied to the rotation here but travels in the settings.
    /// </summary>
    private void FireOneBullet()
    {
        ShotsFired++;
        var pooling = Pooling != null ? Pooling : tk_ObjectPooling.Instance;
        if (pooling == null)
        {
            return;
        }

        var bullet = pooling.Instantiate(BulletName, MuzzlePosition, AimRotation);
        if (bullet != null && bullet.GetComponent<tk_Bullet>() is { } b)
        {
            b.SetUp(Settings(Info.Range), Owner);
            if (Owner.IsBot)
            {
                b.AISetUp(Owner.Name, Owner.ViewId, Owner.Team);
            }
        }

        if (Info.Type != GunType.Grenade && Source != null && FireSound != null)
        {
            Source.Spread = GameRandom.Range(1f, 1.5f);
            Source.PlayOneShot(FireSound);
        }
    }

    /// <summary>One round out of the magazine; an emptied magazine asks for a reload once.</summary>
    private void SpendRound(float autoReloadDelay)
    {
        bulletsLeft--;
        Shell();
        // Reload refuses repeats itself; the flag also keeps an empty gun from asking again until
        // Finish or StopGunSequences clears it.
        if (bulletsLeft <= 0 && numberOfClips > 0 && AutoReload && !_reloadRequested)
        {
            _reloadRequested = true;
            Reload(autoReloadDelay);
        }
    }

    /// <summary>
    /// A null override means the current spread, which lets the knife send a real zero. Without a
    /// Sync nothing is sent.
    /// </summary>
    private void SendFiring(GunType type, Vector3 position, float? spreadOverride = null)
        => Sync?.Firing(type, spreadOverride ?? spread, position, AimRotation);

    private void PlayShotClip(bool aimed)
    {
        if (_anim != null)
        {
            if (aimed)
            {
                _anim.AimFire();
            }
            else
            {
                _anim.Fire();
            }
        }
    }

    public void PlayFireAudio()
    {
        if (FireSource != null && FireSound != null)
        {
            FireSource.Spread = GameRandom.Range(1f, 1.5f);
            FireSource.Pitch = GameRandom.Range(1f, 1.05f);
            FireSource.PlayOneShot(FireSound);
        }
    }

    /// <summary>
    /// Plays the shot at once and ReloadSound3 after the pause, on DelaySource if there is one,
    /// else on Source.
    /// </summary>
    private IEnumerator DelayFireSound()
    {
        PlayFireAudio();
        yield return Wait.Seconds(delayForSecondFireSound);
        var source = DelaySource != null ? DelaySource : Source;
        if (source != null && ReloadSound3 != null)
        {
            source.PlayOneShot(ReloadSound3);
        }
    }

    private void Shell()
    {
        if (shell != null)
        {
            shell.Play();
        }
    }

    private void Flash()
    {
        if (muzzleFlash != null)
        {
            muzzleFlash.Play();
        }
    }

    private void Kick()
    {
        if (RecoilManager != null)
        {
            RecoilManager.SetRecoil(RecoilAmount, RecoilSpeed);
        }
    }

    private void Shake() => GunSignals.PlayerLocalShakeEvent(ShakeIntense, 0.25f, 0.03f, isAimed);
}
