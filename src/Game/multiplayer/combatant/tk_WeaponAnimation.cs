/*
 * Wraps a clip player so that a gun can start a clip and learn from the return value how many
 * seconds to wait. Most playing goes through PlayFromStart, which sets the speed and returns the
 * resulting length. The split reload is different: it is a sequence that runs over many frames and
 * calls back into ParentGun to play sounds, add each round and finish. Only one such sequence is
 * kept at a time, and cancelReload is the flag by which other code asks it to end early.
 */
using System.Collections;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Plays a gun model's clips and tells the gun how long each lasts (0 for a missing clip), and runs the
/// round-by-round split reload. Its hooks are called by the clips at marked frames.
/// </summary>
public sealed class tk_WeaponAnimation : Behaviour
{
    public string DrawName = "Draw";
    public string TakeOut = "Hide";
    public string[] FireAnimations = ["Fire"];
    public string FireAimAnimation = "AimFire";
    public string ReloadName = "Reload";
    public string StartReloadAnim = "StartReload";
    public string InsertAnim = "Insert";
    public string AfterReloadAnim = "AfterReload";
    public string QuickFireAnim = "QuickFire";
    public float FireSpeed = 1f;
    public float DrawSpeed = 1f;
    public float HideSpeed = 1f;

    /// <summary>Seconds per inserted round.</summary>
    public float InsertSpeed = 1f;

    public ParticleSystem[] Particles = [];
    public float ParticleRate = 5f;
    public bool HasParticles;
    public AudioSource? m_source;
    public AudioClip? Reload_1;
    public AudioClip? Reload_2;
    public AudioClip? Reload_3;
    public AudioClip? m_Fire;
    public tk_Gun? ParentGun;
    public tk_GunManager? GunManager;
    public bool cancelReload;

    /// <summary>The model's clip player; found on the object when not set.</summary>
    public ClipPlayer? Player;

    /// <summary>
    /// Null or finished when no split reload is under way; SplitReloading reads its state.
    /// </summary>
    private Sequence? _split;
    /// <summary>
    /// The fixed seed gives each instance the same series of draws, shared between the choice of
    /// fire clip and the shot's pitch.
    /// </summary>
    private readonly Random _random = new(17);

    /// <summary>Rounds the running split reload will still insert.</summary>
    public bool SplitReloading => _split is { IsRunning: true };

    protected override void OnCreated()
    {
        // References that are already set are kept; only the missing ones are looked up, on this
        // object, its parent or the root's children.
        if (Player == null)
        {
            Player = GetComponent<ClipPlayer>();
        }

        if (ParentGun == null && Transform.Parent is { } parent)
        {
            ParentGun = parent.GameObject.GetComponent<tk_Gun>();
        }

        if (GunManager == null)
        {
            GunManager = Transform.Root.GameObject.GetComponentInChildren<tk_GunManager>(true);
        }

        if (m_source == null)
        {
            m_source = GetComponent<AudioSource>();
            if (m_source == null)
            {
                m_source = GameObject.AddComponent<AudioSource>();
                m_source.PlayOnCreated = false;
            }
        }
    }

    public float Fire()
    {
        if (FireAnimations.Length == 0)
        {
            return 0f;
        }

        var name = FireAnimations[_random.Next(FireAnimations.Length)];
        // A blank entry in the list falls back to the first clip.
        if (string.IsNullOrEmpty(name))
        {
            name = FireAnimations[0];
        }

        return PlayFromStart(name, FireSpeed);
    }

    public float AimFire() => PlayFromStart(FireAimAnimation, FireSpeed);

    public float KnifeFire(bool quick)
    {
        if (!Has(FireAimAnimation))
        {
            return 0f;
        }

        return PlayFromStart(quick ? QuickFireAnim : FireAimAnimation, FireSpeed);
    }

    /// <summary>
    /// A fast throw returns the whole time at once while the sequence is still playing: a 0.5
    /// second draw and a 0.8 second throw give 1.3.
    /// </summary>
    public float FireGrenade(bool fast)
    {
        if (!fast)
        {
            return AimFire();
        }

        StartSequence("FastThrow", FastThrow());
        return GetFireLenght() + GetDrawLenght();
    }

    private IEnumerator FastThrow()
    {
        // DrawWeapon starts the clip and its length becomes the wait; a missing draw clip gives 0.
        yield return Wait.Seconds(DrawWeapon());
        AimFire();
    }

    public float DrawWeapon() => PlayFromStart(DrawName, DrawSpeed);

    public void HideWeapon() => PlayFromStart(TakeOut, HideSpeed);

    /// <summary>Plays the reload clip stretched to last exactly <paramref name="reloadTime"/>.</summary>
    public void Reload(float reloadTime)
    {
        var length = Length(ReloadName);
        // A missing clip has length 0 and is skipped, and a zero time would divide by zero. A 3
        // second clip for a 2 second reload plays at speed 1.5.
        if (length > 0f && reloadTime > 0f)
        {
            PlayFromStart(ReloadName, length / reloadTime);
        }
    }

    public void SplitReload(float reloadTime, int bullets)
    {
        // An earlier sequence left running would go on adding rounds beside the new one.
        StopSplitReload();
        // A cancel left over from the last reload (pressed during its closing clip, or a holster) is not this one's.
        cancelReload = false;
        _split = StartSequence("SplitReload", Split(bullets));
    }

    /// <summary>
    /// Ends the reload where it stands: neither the closing clip nor FinishReload follows, unlike
    /// with CancelReload.
    /// </summary>
    public void StopSplitReload()
    {
        if (_split is { IsRunning: true })
        {
            StopSequence(_split);
        }

        _split = null;
    }

    /// <summary>
    /// Only raises a flag, which Split reads after each round, so the round in progress still goes
    /// in.
    /// </summary>
    public void CancelReload() => cancelReload = true;

    /// <summary>
    /// Runs an opening clip, one timed step per round and a closing clip. With a 0.5 second
    /// opening, 3 rounds at 1 second and a 0.7 second closing it takes about 4.2 seconds.
    /// </summary>
    private IEnumerator Split(int rounds)
    {
        var gun = ParentGun;
        Cross(StartReloadAnim);
        if (gun != null)
        {
            gun.PlayReloadAudio(0);
        }

        yield return Wait.Seconds(Length(StartReloadAnim));
        for (var i = 0; i < rounds; i++)
        {
            if (Player != null && Player[InsertAnim] is { } insert)
            {
                insert.WrapMode = WrapMode.Loop;
                // Fits one loop of the clip to one round: a 0.5 second clip with InsertSpeed 1
                // plays at half speed.
                insert.Speed = InsertSpeed > 0f ? insert.Length / InsertSpeed : 1f;
                Player.CrossFade(InsertAnim, 0.2f);
            }

            Head(3);
            if (gun != null)
            {
                gun.PlayReloadAudio(1);
            }

            yield return Wait.Seconds(InsertSpeed);
            // The round counts only after its wait, so a reload stopped midway doesn't grant the
            // one being inserted.
            if (gun != null)
            {
                gun.AddBullet(1);
            }

            // Rounds already inserted stay in the gun, and FinishReload is still called once the
            // closing clip has played.
            if (cancelReload)
            {
                Cross(AfterReloadAnim);
                Head(0);
                yield return Wait.Seconds(Length(AfterReloadAnim));
                cancelReload = false;
                if (gun != null)
                {
                    gun.FinishReload();
                }

                yield break;
            }
        }

        Cross(AfterReloadAnim);
        Head(0);
        if (gun != null)
        {
            gun.PlayReloadAudio(2);
        }

        yield return Wait.Seconds(Length(AfterReloadAnim));
        if (gun != null)
        {
            gun.FinishReload();
        }
    }

    /// <summary>
    /// Plays nothing, only works out the time; FireSpeed must be above zero, and a missing clip
    /// gives 0.
    /// </summary>
    public float GetFireLenght() => Length(FireAimAnimation) / FireSpeed;

    public float GetDrawLenght() => Length(DrawName) / DrawSpeed;

    public float GetFirePlusDrawLenght() => GetFireLenght() + GetDrawLenght();

    // Hooks the clips call at marked frames.
    public void FireAudio()
    {
        if (m_source != null && m_Fire != null)
        {
            // A pitch from 1 up to just under 1.5 keeps repeated shots from sounding identical.
            m_source.Pitch = 1f + ((float)_random.NextDouble() * 0.5f);
            m_source.PlayOneShot(m_Fire);
        }
    }

    public void ReloadSound(int index)
    {
        var clip = index switch
        {
            0 => Reload_1,
            1 => Reload_2,
            2 => Reload_3,
            _ => null,
        };
        if (clip != null && m_source != null)
        {
            m_source.PlayOneShot(clip);
        }
    }

    public void PlayThrow()
    {
        if (GunManager != null)
        {
            GunManager.PlayHead("Throw");
        }
    }

    public void PlayParticle(int id) => SetRate(id, ParticleRate);

    public void StopParticle(int id) => SetRate(id, 0f);

    private void SetRate(int id, float rate)
    {
        if (id >= 0 && id < Particles.Length && Particles[id] != null)
        {
            Particles[id].EmissionRate = rate;
        }
    }

    private void Head(int state)
    {
        if (GunManager != null)
        {
            GunManager.HeadAnimation(state, 1f);
        }
    }

    /// <summary>
    /// Guards the uses of Player! in Length, Cross and PlayFromStart, which rely on it having
    /// returned true.
    /// </summary>
    private bool Has(string name) => Player != null && !string.IsNullOrEmpty(name) && Player.HasClip(name);

    private float Length(string name) => Has(name) ? Player!.GetClipLength(name) : 0f;

    private void Cross(string name)
    {
        if (Has(name))
        {
            Player!.CrossFade(name, 0.2f);
        }
    }

    /// <summary>
    /// Returns real seconds, so a 1.2 second clip at speed 2 gives 0.6. A missing clip or a speed
    /// of zero or less plays nothing and returns 0, so a caller waiting on it carries on at once.
    /// </summary>
    private float PlayFromStart(string name, float speed)
    {
        if (!Has(name) || speed <= 0f)
        {
            return 0f;
        }

        var state = Player![name]!;
        state.Speed = speed;
        state.WrapMode = WrapMode.Once;
        Player.Play(name, fromStart: true);
        return state.Length / speed;
    }
}
