/*
 * A hit and a bump both end in Fall, which takes the body's gravity flag as its only record of
 * having fallen, so gravity has to start off.
 */
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Player.Effects;

/// <summary>A hanging fruit: any hit or its first bump makes it fall, with its sound, once.</summary>
public sealed class AppleFall : Behaviour, IPropDamage, ICollisionEnter
{
    public Rigidbody? body;
    public AudioSource? aSource;

    protected override void OnCreated()
    {
        body = GameObject.GetComponent<Rigidbody>();
        aSource = GameObject.GetComponent<AudioSource>();
    }

    public void ApplyDamage(float damage) => Fall();

    public void OnCollisionEnter(Collision collision) => Fall();

    private void Fall()
    {
        // Once gravity is on, later hits and the landing bump stop here and the sound is not
        // replayed.
        if (body == null || body.UseGravity)
        {
            return;
        }

        if (aSource != null && aSource.Clip != null)
        {
            // Slow motion lowers the pitch too: at half time scale it lies between 0.375 and 0.5.
            aSource.Pitch = GameRandom.Range(0.75f * Time.TimeScale, Time.TimeScale);
            aSource.Play();
        }

        body.UseGravity = true;
        body.WakeUp();
    }
}
