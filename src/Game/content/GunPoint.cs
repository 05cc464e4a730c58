namespace Skirmish.Game.Content;

/// <summary>Names of the empty child transforms a weapon model carries as attachment points.</summary>
public static class GunPoint
{
    /// <summary>Where shots, flashes and smoke leave (the bow's arrow rest).</summary>
    public const string Muzzle = "Muzzle";

    /// <summary>The ejection port; its +X points the way cases fly.</summary>
    public const string ShellEject = "ShellEject";

    /// <summary>Where the left hand holds the weapon (fore-end, pump, or under the pistol grip).</summary>
    public const string LeftHandGrip = "LeftHandGrip";

    /// <summary>The magazine well, where a reload takes and puts the magazine.</summary>
    public const string Magazine = "MagazineWell";

    /// <summary>The blade's point.</summary>
    public const string Tip = "Tip";

    /// <summary>Where the eye sits to look along the sights (through the scope on the sniper rifle), along +Z.</summary>
    public const string Sight = "SightEye";

    /// <summary>The bow string's nocking point.</summary>
    public const string Nock = "Nock";
}
