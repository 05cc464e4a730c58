using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Career;

/// <summary>
/// Shows the career player to the soldiers: his stance and lean from the walker, his vitals, and the one entry
/// for their damage. A death from their fire starts the level's loss on the HUD canvas.
/// </summary>
public sealed class CareerPlayerTarget : Behaviour, IPlayerTarget
{
    private FPSPlayer? _vitals;
    private FPSRigidBodyWalker? _walker;

    public Collider? Capsule => _walker != null ? _walker.Capsule : null;

    public float CapsuleHeight => _walker != null && _walker.Capsule != null ? _walker.Capsule.Height : 2f;

    public bool Crouched => _walker != null && _walker.crouched;

    public bool Prone => _walker != null && _walker.prone;

    public bool Sprinting => _walker != null && _walker.sprintActive;

    public float LeanAmt => _walker != null ? _walker.leanAmt : 0f;

    public Transform? LeanObject => _walker != null && _walker.leanCol != null && _walker.leanCol.Enabled ? _walker.leanCol.Transform : null;

    public float DropTime => _walker != null ? _walker.dropTime : -10f;

    // No weapons yet: nothing has fired, and nothing is a blade.
    public float WeaponShootStartTime => -10f;

    public bool WeaponSilentShots => false;

    public bool WeaponIsMelee => false;

    protected override void OnCreated()
    {
        _vitals = GameObject.GetComponent<FPSPlayer>();
        _walker = GameObject.GetComponent<FPSRigidBodyWalker>();
    }

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        if (_vitals == null)
        {
            Log.Warning("CareerPlayerTarget: the player has no vitals; the damage is dropped.");
            return;
        }

        var wasAlive = _vitals.deathCount == 0;
        _vitals.ApplyDamage(damage, attacker, isMeleeAttack);
        if (wasAlive && _vitals.deathCount > 0)
        {
            var canvas = GameObject.Find(GamePlayUi.CanvasName);
            var ui = canvas != null ? canvas.GetComponent<GamePlayUi>() : null;
            if (ui == null)
            {
                Log.Warning($"CareerPlayerTarget: no \"{GamePlayUi.CanvasName}\" with a mission controller; the death ends nothing.");
                return;
            }

            ui.StartSequence(nameof(GamePlayUi.Levelfailed));
        }
    }

    // The walker has no slow motion yet; a soldier's request is noted and ignored.
    public void ActivateBulletTime(float duration)
    {
    }
}
