namespace Liyuan.Engine.Net;

/// <summary>How an HTTP request ended.</summary>
public enum HttpOutcome
{
    /// <summary>A reply with a 2xx status arrived in time.</summary>
    Success = 0,

    /// <summary>A reply arrived in time with a status outside 2xx; its code and body are in the result.</summary>
    HttpStatus = 1,

    /// <summary>No complete reply arrived before the request's timeout.</summary>
    Timeout = 2,

    /// <summary>The request could not be sent or its reply could not be read (refused, reset, name lookup, TLS).</summary>
    NetworkError = 3,

    /// <summary>The request was not valid (bad address) and was never sent.</summary>
    InvalidRequest = 4,

    /// <summary>The client was shut down before the request ended.</summary>
    Cancelled = 5,
}
