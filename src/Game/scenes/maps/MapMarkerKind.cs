namespace Skirmish.Game.Scenes.Maps;

/// <summary>What a marked place of a map is for.</summary>
public enum MapMarkerKind
{
    /// <summary>Where one team's soldiers appear; the marker's side is 1 (first team) or 2 (second team).</summary>
    TeamSpawn,

    /// <summary>Where a soldier appears in free-for-all.</summary>
    FreeSpawn,

    /// <summary>A capture-the-flag base; the side owns the flag that starts there.</summary>
    FlagBase,

    /// <summary>A ladder's foot; the value is its height.</summary>
    Ladder,

    /// <summary>A jump pad; the value is its launch force.</summary>
    JumpPad,

    /// <summary>A volume where a fall ends a life; the size is the volume's.</summary>
    DeathZone,

    /// <summary>A medical kit placed in the map.</summary>
    MedicalKit,

    /// <summary>An ammunition kit placed in the map.</summary>
    AmmoKit,
}
