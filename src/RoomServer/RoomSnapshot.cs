namespace Skirmish.RoomServer;

/// <summary>A copy of one room's state, for tests and tools.</summary>
public sealed record RoomSnapshot(
    string AppId,
    string Name,
    int MasterActor,
    IReadOnlyList<int> Actors,
    IReadOnlyList<string> NickNames,
    int LiveViews,
    int BufferedEntries,
    bool IsOpen,
    bool IsVisible);
