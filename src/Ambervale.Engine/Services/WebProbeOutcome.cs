namespace Ambervale.Engine.Services;

/// <summary>How a connectivity probe ended.</summary>
public enum WebProbeOutcome : byte
{
    /// <summary>No probe has finished yet (none started, or one still running).</summary>
    None = 0,

    /// <summary>The server answered with a status below 400.</summary>
    Succeeded,

    /// <summary>The server answered with an error status (400 and up). The network is there.</summary>
    HttpError,

    /// <summary>The server answered something that is not HTTP. The network is there.</summary>
    DataError,

    /// <summary>No server could be reached: name lookup, refused or reset connection, TLS failure, bad address.</summary>
    ConnectionError,

    /// <summary>No answer within the time allowed.</summary>
    Timeout,
}
