namespace Skirmish.Protocol;

/// <summary>Who a remote call goes to, as the server sees it.</summary>
public enum RpcTargetCode : byte
{
    /// <summary>Everyone in the room but the sender.</summary>
    Others = 0,

    /// <summary>Everyone, the sender included (the sender gets it back in server order).</summary>
    All = 1,

    MasterClient = 2,

    /// <summary>One player, named by actor number.</summary>
    Player = 3,

    /// <summary>Others now, and kept for players who join later.</summary>
    OthersBuffered = 4,

    /// <summary>Everyone now, the sender included, and kept for players who join later.</summary>
    AllBuffered = 5,
}
