/*
 * Refills the magazine, takes in picked-up ammunition and switches the fire mode. A reload starts
 * in Reload and runs as ReloadSequence, which either waits out the reload time and fills the
 * magazine itself, or hands over to the animation's split reload, to be closed by AddBullet and
 * FinishReload. Both ways end in Finish, which unlocks the gun. numberOfClips counts whole
 * magazines under AmmunitionType.Clips and loose rounds under Bullets, so each step that touches
 * the reserve has to branch on AmmoType. inReloadMode marks a reload broken off by holstering,
 * which DrawComplete starts again.
 */
using System.Collections;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

public sealed partial class tk_Gun
{
    /// <summary>Starts a reload after <paramref name="delay"/> seconds; nothing while one runs.</summary>
    public void Reload(float delay)
    {
        // Both tests are needed: during the delay the sequence runs but isReloading is still
        // false, and during a split reload the sequence has ended while isReloading stays true.
        if (isReloading || _reload is { IsRunning: true })
        {
            return;
        }

        _reload = StartSequence("Reload", ReloadSequence(delay));
    }

    private IEnumerator ReloadSequence(float delay)
    {
        isAimed = false;
        // Blocks firing from the start, so no shot slips out during the delay; each way out
        // therefore has to reach Finish.
        CanFire = false;
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }

        // An empty reserve ends the attempt, except for a resumed reload, whose magazine may
        // already have been taken from the reserve before the interruption.
        if (numberOfClips <= 0 && !inReloadMode)
        {
            Finish();
            yield break;
        }

        isReloading = true;
        // The sequence ends here with isReloading still true; the gun stays locked until
        // FinishReload is called.
        if (_anim != null && (Info.Type == GunType.Shotgun || SplitReloadAnimation))
        {
            // Round by round; the clip player finishes the job.
            _anim.SplitReload(Info.ReloadTime, RoundsToInsert());
            yield break;
        }

        if (_anim != null)
        {
            _anim.Reload(Info.ReloadTime);
        }

        if (!SoundReloadByAnim)
        {
            StartSequence("ReloadSounds", ReloadSounds());
        }

        // The magazine is paid for at the start, and a resumed reload does not pay again. With one
        // in reserve, a reload broken off at zero still fills the gun after the next draw.
        if (AmmoType == AmmunitionType.Clips && !inReloadMode)
        {
            numberOfClips--;
        }

        yield return Wait.Seconds(Info.ReloadTime);
        // Under Clips the rounds left in the old magazine are lost: 12 of 30 becomes 30. Under
        // Bullets just the missing rounds move: 12 of 30 with 10 in reserve becomes 22 with none
        // left.
        if (AmmoType == AmmunitionType.Clips)
        {
            bulletsLeft = bulletsPerClip;
        }
        else
        {
            var moved = Math.Min(bulletsPerClip - bulletsLeft, numberOfClips);
            bulletsLeft += moved;
            numberOfClips -= moved;
        }

        Finish();
    }

    /// <summary>
    /// Rounds a split reload inserts: every missing round when a magazine remains (whole magazines are the reserve
    /// then), else no more than the loose rounds in reserve.
    /// </summary>
    public int RoundsToInsert()
    {
        // With 3 of 8 loaded, Clips gives 5 if any magazine remains, while Bullets with 2 in
        // reserve gives 2.
        var missing = bulletsPerClip - bulletsLeft;
        return AmmoType == AmmunitionType.Clips
            ? (numberOfClips >= 1 ? missing : 0)
            : Math.Min(missing, numberOfClips);
    }

    /// <summary>
    /// Common end of both reload kinds and of a refused one. Skipping it would leave CanFire false
    /// and the reload request standing.
    /// </summary>
    private void Finish()
    {
        isReloading = false;
        CanAim = true;
        CanFire = true;
        inReloadMode = false;
        _reloadRequested = false;
    }

    /// <summary>The split reload put one round in.</summary>
    public void AddBullet(int count)
    {
        bulletsLeft += count;
        // Loose rounds are paid for one by one here; under Clips, FinishReload charges one
        // magazine however many rounds went in.
        if (AmmoType == AmmunitionType.Bullets)
        {
            numberOfClips -= count;
        }
    }

    /// <summary>The split reload is over.</summary>
    public void FinishReload()
    {
        if (AmmoType == AmmunitionType.Clips)
        {
            numberOfClips--;
        }

        Finish();
    }

    /// <summary>A fire press during a split reload: it stops after the round going in.</summary>
    public void CancelReloading()
    {
        // Clears no flag itself; the gun stays in reload until FinishReload runs.
        if (_anim != null)
        {
            _anim.CancelReload();
        }
    }

    public void PlayReloadAudio(int part)
    {
        if (SoundReloadByAnim || Source == null)
        {
            return;
        }

        var clip = part switch
        {
            0 => ReloadSound,
            1 => ReloadSound2,
            2 => ReloadSound3,
            _ => null,
        };
        if (clip != null)
        {
            Source.PlayOneShot(clip);
        }
    }

    private IEnumerator ReloadSounds()
    {
        // Spreads the sounds over thirds of the reload: with 3 seconds they come at 0, 1 and 2,
        // and the head returns to state 0 at 2.65. A missing second or third clip drops its wait
        // as well, so what follows moves forward.
        var t = Info.ReloadTime / 3f;
        if (ReloadSound != null && Source != null)
        {
            Source.PlayOneShot(ReloadSound);
        }

        HeadAnimation(1, t);
        if (ReloadSound2 != null)
        {
            if (Info.Type == GunType.Shotgun)
            {
                // Repeats the sound per missing round, with at least one to avoid dividing by
                // zero. Five missing rounds and a third of 1 second give one sound each 0.225
                // seconds. The count is read before the timed reload fills the magazine.
                var count = Math.Max(1, bulletsPerClip - bulletsLeft);
                for (var i = 0; i < count; i++)
                {
                    yield return Wait.Seconds((t / count) + 0.025f);
                    PlayClip(ReloadSound2);
                }
            }
            else
            {
                yield return Wait.Seconds(t);
                PlayClip(ReloadSound2);
            }
        }

        if (ReloadSound3 != null)
        {
            yield return Wait.Seconds(t);
            PlayClip(ReloadSound3);
            HeadAnimation(2, t);
        }

        yield return Wait.Seconds(0.65f);
        HeadAnimation(0, t);
    }

    private void PlayClip(Skirmish.Platform.Audio.AudioClip clip)
    {
        if (Source != null)
        {
            Source.PlayOneShot(clip);
        }
    }

    private void HeadAnimation(int state, float speed)
    {
        if (Manager != null)
        {
            Manager.HeadAnimation(state, speed);
        }
    }

    /// <summary>An ammunition kit, or a ground gun of a type already carried.</summary>
    public void OnPickUpAmmo(int bullets, int t_clips, int projectiles)
    {
        if (Info.Type == GunType.Knife)
        {
            return;
        }

        // Under Clips just the magazines count, up to the cap: 9 plus 3 becomes 10. A reserve
        // already above the cap is left as it is, not cut down.
        if (AmmoType == AmmunitionType.Clips)
        {
            if (numberOfClips < maxNumberOfClips)
            {
                numberOfClips = Math.Min(numberOfClips + t_clips, maxNumberOfClips);
            }

            return;
        }

        if (Info.Type == GunType.Grenade)
        {
            numberOfClips += projectiles;
            Notices.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0} {1}", projectiles, Info.Name));
            return;
        }

        // Loose rounds and magazines become one number: 10 bullets and 2 clips of 30 add 70. This
        // reserve has no cap.
        var added = bullets + (bulletsPerClip * t_clips);
        numberOfClips += added;
        Notices.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0} {1} Bullets", added, Info.Name));
    }

    /// <summary>Key B: auto → semi (burst) → single → auto, skipping modes the gun cannot do.</summary>
    public void ChangeTypeFire()
    {
        // Writes to Info, which Setup copies from the weapon table so that a switch here stays
        // with this gun. GunType.Pistol serves as the single-shot mode. Without CanSemi the cycle
        // is auto, single, auto; with no other mode allowed the type stays.
        Info.Type = Info.Type switch
        {
            GunType.Machinegun => CanSemi ? GunType.Burst : CanSingle ? GunType.Pistol : GunType.Machinegun,
            GunType.Burst => CanSingle ? GunType.Pistol : CanAuto ? GunType.Machinegun : GunType.Burst,
            GunType.Pistol => CanAuto ? GunType.Machinegun : CanSemi ? GunType.Burst : GunType.Pistol,
            _ => Info.Type,
        };
        if (ReloadSound != null && Source != null && Source.Enabled)
        {
            Source.PlayOneShot(ReloadSound);
        }

        ShowFireType();
    }

    private void ShowFireType()
    {
        FireTypeText = Info.Type switch
        {
            GunType.Machinegun => tk_GameTexts.FireTypeAuto,
            GunType.Burst => tk_GameTexts.FireTypeSemi,
            GunType.Shotgun or GunType.Sniper or GunType.Pistol => tk_GameTexts.FireTypeSingle,
            _ => "--",
        };
    }
}
