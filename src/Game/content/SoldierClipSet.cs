using Skirmish.Platform.Animation;

namespace Skirmish.Game.Content;

/// <summary>The animation clips of one soldier figure (one weapon hold, one height), by name.</summary>
public sealed class SoldierClipSet
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    internal SoldierClipSet(WeaponModel weapon, float height)
    {
        Weapon = weapon;
        Height = height;
    }

    public WeaponModel Weapon { get; }

    public float Height { get; }

    /// <summary>Every clip, in <see cref="SoldierClips.Names"/> order.</summary>
    public IEnumerable<AnimationClip> All
    {
        get
        {
            foreach (var name in SoldierClips.Names)
            {
                if (_clips.TryGetValue(name, out var clip))
                {
                    yield return clip;
                }
            }
        }
    }

    public AnimationClip Idle => this[SoldierClips.Idle];

    public AnimationClip Walk => this[SoldierClips.Walk];

    public AnimationClip Run => this[SoldierClips.Run];

    public AnimationClip Aim => this[SoldierClips.Aim];

    public AnimationClip Fire => this[SoldierClips.Fire];

    /// <summary>A clip by name (see <see cref="SoldierClips"/>); throws for a name the set does not have.</summary>
    public AnimationClip this[string name] => _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No soldier clip '{name}'.");

    public bool TryGet(string name, out AnimationClip? clip) => _clips.TryGetValue(name, out clip);

    internal void Add(AnimationClip clip) => _clips[clip.Name] = clip;
}
