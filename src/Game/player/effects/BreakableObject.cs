/*
 * Hits wear down the hit points, and the first one to bring them to zero emits the particles,
 * plays the sound, hides the meshes and disables the box colliders at once. The object itself
 * lives on while WaitForParticles polls every 0.1 s, then destroys it.
 */
using System.Collections;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player.Effects;

/// <summary>An object that shatters once on lethal damage, then goes when its break particles are gone.</summary>
public sealed class BreakableObject : Behaviour, IPropDamage
{
    public float hitPoints = 150f;
    public ParticleSystem? breakParticles;
    public AudioSource? aSource;
    public bool broken;

    protected override void OnCreated()
    {
        if (aSource == null)
        {
            aSource = GameObject.GetComponent<AudioSource>();
        }
    }

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        // The flag is what prevents a second shatter, since hit points keep sinking below zero on
        // later hits.
        if (hitPoints > 0f || broken)
        {
            return;
        }

        broken = true;
        if (breakParticles != null)
        {
            var burst = (int)MathF.Round(breakParticles.EmissionRate);
            // A rate of 0.4 rounds to 0, so the minimum of one still gives a visible break.
            breakParticles.Emit(Math.Max(1, burst));
        }

        if (aSource != null && aSource.Clip != null)
        {
            aSource.Pitch = GameRandom.Range(0.95f * Time.TimeScale, Time.TimeScale);
            aSource.Play();
        }

        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.Enabled = false;
        }

        foreach (var box in GameObject.GetComponents<BoxCollider>())
        {
            box.Enabled = false;
        }

        StartSequence(WaitForParticles());
    }

    private IEnumerator WaitForParticles()
    {
        while (true)
        {
            // Comes before the destroy check on each pass, so the release has already run when the
            // object is destroyed.
            StuckObjects.Release(Transform);
            if (breakParticles == null)
            {
                // Nothing to wait for: it stays, hidden.
                yield break;
            }

            if (!breakParticles.HasParticlesOrPlaying)
            {
                Destroy(GameObject);
                yield break;
            }

            yield return Wait.Seconds(0.1f);
        }
    }
}
