using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// The two bot templates, one per team, made over the network by the master. A bot wears the same soldier figures
/// as the human characters (one of them picked by its name), carries one of the players' guns and makes the
/// same sounds. Its creation data is its name, team and gun id.
/// </summary>
public static class BotTemplates
{
    public static void Register()
    {
        foreach (var (name, team) in new[] { (tk_AIMananger.Team1Template, Team.Delta), (tk_AIMananger.Team2Template, Team.Recon) })
        {
            if (!NetworkTemplates.IsAllowed(name))
            {
                var t = team;
                NetworkTemplates.Register(name, go => Build(go, t));
            }
        }
    }

    private static void Build(GameObject root, Team team)
    {
        root.Tag = tk_AIHitBox.BotTag;
        root.AddComponent<NetView>();
        var nav = root.AddComponent<NavAgent>();
        nav.Speed = 4.2f;
        nav.Acceleration = 12f;
        nav.AngularSpeed = 360f;
        nav.StoppingDistance = 0.5f;
        var health = root.AddComponent<tk_AIHealth>();
        var weapon = root.AddComponent<tk_AIWeapon>();
        var agent = root.AddComponent<tk_AIShooterAgent>();

        var model = new GameObject(ToonSoldiers.ModelName) { Layer = LayerNames.Soldier };
        model.Transform.SetParent(root.Transform, false);
        var character = ToonSoldiers.FirstCharacter + (int)(((uint)root.GetHashCode()) % (uint)ToonSoldiers.LastCharacter);
        var figure = SoldierFigure.Build(model, ToonSoldiers.LookFor(character, team), WeaponModel.AK47);
        foreach (var part in figure.BodyParts)
        {
            // Tagged as a bot's: players' bullets and knives hand the hit to the bot's health.
            part.GameObject.Tag = tk_AIHitBox.BotTag;
            var box = part.GameObject.AddComponent<tk_AIHitBox>();
            box.Health = health;
            box.isHead = part.Kind == BodyPartKind.Head;
        }

        var animation = model.AddComponent<tk_AIAnimation>();
        animation.Animator = figure.Animator;
        animation.Figure = figure;
        // The body IK goes on with the IK pass, where a window draws the figure (tk_AIAnimation.TakeGun).
        var look = new GameObject("LookTarget");
        look.Transform.SetParent(root.Transform, false);
        look.Transform.LocalPosition = new Vector3(0f, tk_AIShooterAgent.EyeHeight, tk_AIAnimation.LookAhead);
        animation.LookTarget = look.Transform;
        animation.BodyIK = RemoteSoldierBody.Attach(figure, look.Transform, new BotBodyIKState(agent, animation, figure), passNow: false);
        animation.BodyIK.Enabled = false;
        var ragdoll = model.AddComponent<Ragdoll>();
        ragdoll.Enabled = false;
        // A bot's body lies only a few seconds before it goes: its fall is laid still sooner than a career soldier's.
        ragdoll.MaxSeconds = 2.5f;
        ragdoll.SettleAfter = 0.8f;
        animation.RagdollBody = ragdoll;
        var steps = root.AddComponent<AudioSource>();
        steps.PlayOnCreated = false;
        steps.SpatialBlend = 1f;
        steps.MaxDistance = 30f;
        animation.FootstepSource = steps;
        animation.FootstepClips = [GameSounds.Footstep(FootstepSurface.Concrete, 0), GameSounds.Footstep(FootstepSurface.Concrete, 1), GameSounds.Footstep(FootstepSurface.Concrete, 2)];

        // The gun in the hands, as a soldier's is on the other peers: its model, flash and shot sound. Which gun it
        // is comes with the bot's creation data.
        var gunObject = new GameObject("BotGun");
        gunObject.Transform.SetParent(root.Transform, false);
        gunObject.Transform.LocalPosition = new Vector3(0f, tk_AIShooterAgent.EyeHeight, 0.4f);
        weapon.Gun = GunArms.NetworkGun(gunObject, figure);
        weapon.ReloadAudio = [GameSounds.Reload(ReloadPart.MagazineOut), GameSounds.Reload(ReloadPart.MagazineIn)];
    }
}
