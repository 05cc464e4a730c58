using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Player;

/// <summary>
/// Step and landing sounds by the surface under the player. The walker hands it the ground's tag; the view-bob
/// animation raises <see cref="Footfall"/> at each step.
/// </summary>
public sealed class Footsteps : Behaviour
{
    public string materialType = string.Empty;
    public bool onTerrain;
    public float footstepVolume = 0.5f;

    public AudioClip? dirtLand;
    public AudioClip? woodLand;
    public AudioClip? metalLand;
    public AudioClip? stoneLand;
    public AudioClip? waterLand;

    public AudioClip[] defaultSteps = [];
    public AudioClip[] dirtSteps = [];
    public AudioClip[] woodSteps = [];
    public AudioClip[] metalSteps = [];
    public AudioClip[] stoneSteps = [];

    public FPSRigidBodyWalker? walker;

    /// <summary>Footfalls that played a sound since the scene started.</summary>
    public int stepsPlayed { get; private set; }

    private readonly Random _random = new(17);

    protected override void OnCreated() => walker ??= GameObject.GetComponent<FPSRigidBodyWalker>();

    /// <summary>The landing clip for a ground tag; unknown tags land on dirt.</summary>
    public AudioClip? LandingClipFor(string tag) => tag switch
    {
        "Water" => waterLand ?? dirtLand,
        "Wood" => woodLand ?? dirtLand,
        "Metal" => metalLand ?? dirtLand,
        "Stone" => stoneLand ?? dirtLand,
        _ => dirtLand,
    };

    /// <summary>Raised by the bob animation at each footfall.</summary>
    public void Footfall()
    {
        var w = walker;
        if (w == null || !w.moving || !w.grounded || Time.TimeSinceStart - w.landStartTime < 0.3f)
        {
            return;
        }

        var list = materialType switch
        {
            "Metal" => metalSteps,
            "Stone" => stoneSteps,
            "Dirt" => dirtSteps,
            "Wood" => woodSteps,
            _ => defaultSteps,
        };
        if (list.Length == 0)
        {
            list = defaultSteps;
        }

        if (list.Length == 0)
        {
            return;
        }

        stepsPlayed++;
        AudioSource.PlayClipAtPoint(list[_random.Next(list.Length)], Transform.Position, footstepVolume);
    }
}
