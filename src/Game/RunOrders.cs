namespace Skirmish.Game;

/// <summary>
/// Where each game component type runs within a frame phase (lower first). Input is gathered before anything
/// reads it; the view is placed before the weapon is posed against it; the weapon acts last.
/// </summary>
public static class RunOrders
{
    public const int InputPoll = -500;
    public const int Walker = -400;
    public const int Player = -300;
    public const int LookAndCamera = -200;
    public const int CameraPlacement = -190;
    public const int WeaponPose = -100;
    public const int WeaponLogic = 0;

    /// <summary>After-frame work that must see every move of the frame (the weapon root, then recentring).</summary>
    public const int WeaponRootFollow = 100;

    /// <summary>The first-person arms reach for the gun once it and the weapon root are where they end the frame.</summary>
    public const int ViewArms = 150;
    public const int WorldRecenter = 200;
}
