namespace Skirmish.Game.Frontend;

/// <summary>Settings fixed when the game is built.</summary>
public static class FrontendSettings
{
    /// <summary>The game's page in the store, opened by Rate Us. Only an https address is ever opened.</summary>
    public const string StorePageUrl = "https://example.com/skirmish";
}
