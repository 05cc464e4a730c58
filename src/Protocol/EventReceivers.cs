namespace Skirmish.Protocol;

/// <summary>Who a raw event goes to.</summary>
public enum EventReceivers : byte
{
    Others = 0,
    All = 1,
    MasterClient = 2,

    /// <summary>The actor numbers listed with the event.</summary>
    Actors = 3,
}
