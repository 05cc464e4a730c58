namespace Skirmish.Platform.Storage;

/// <summary>How far opening a store file got, which decides what a failure means.</summary>
internal enum OpenStage
{
    Opening,
    Checking,
    Loading,
    Writing,
}
