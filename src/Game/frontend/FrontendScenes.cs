namespace Skirmish.Game.Frontend;

/// <summary>Scene names of the front end, as the scene registry knows them.</summary>
public static class FrontendScenes
{
    public const string MainSlection = "MainSlection";
    public const string CharacterSelection = "CharacterSelection";
    public const string MultiplayerGunSelction = "MultiplayerGunSelction";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
}
