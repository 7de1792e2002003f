namespace Liyuan.Engine.Net;

/// <summary>
/// Asynchronous HTTP requests whose results are delivered on the main thread. For every request the callback runs
/// exactly once, during a drain of the main-thread queue, never inline.
/// </summary>
public interface IHttpService
{
    /// <summary>POSTs <paramref name="fields"/> as an <c>application/x-www-form-urlencoded</c> body (UTF-8, in the given order).
    /// The fields are read when the call is made, so the caller may reuse its collection straight away.</summary>
    void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, double timeoutSeconds, Action<HttpResult> onCompleted);

    /// <summary>POSTs <paramref name="json"/> as an <c>application/json</c> UTF-8 body.</summary>
    void PostJson(string url, string json, double timeoutSeconds, Action<HttpResult> onCompleted);

    /// <summary>GETs <paramref name="url"/>.</summary>
    void Get(string url, double timeoutSeconds, Action<HttpResult> onCompleted);
}
