namespace Skirmish.Platform.Network;

/// <summary>Who runs a remote call.</summary>
public enum RpcTarget
{
    /// <summary>Everyone: here at once, everywhere else in server order.</summary>
    All,

    /// <summary>Everyone but this peer.</summary>
    Others,

    /// <summary>The master client (at once when that is this peer).</summary>
    MasterClient,

    /// <summary>As <see cref="All"/>, and kept for players who join later.</summary>
    AllBuffered,

    /// <summary>As <see cref="Others"/>, and kept for players who join later.</summary>
    OthersBuffered,

    /// <summary>Everyone, this peer included, all in the order the server sees.</summary>
    AllViaServer,

    /// <summary>As <see cref="AllViaServer"/>, and kept for players who join later.</summary>
    AllBufferedViaServer,
}
