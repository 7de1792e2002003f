using Microsoft.AspNetCore.Http;

namespace Liyuan.Server.Http;

/// <summary>A checked game request: its form and, past the session check, the player it belongs to.</summary>
internal sealed record KvRequest(IFormCollection Form, long Uid)
{
    private const string Item = "liyuan.request";

    public string Field(string name) => Form.TryGetValue(name, out var v) ? v.ToString() : string.Empty;

    public bool Has(string name) => Form.ContainsKey(name);

    public void Attach(HttpContext http) => http.Items[Item] = this;

    public static KvRequest From(HttpContext http) =>
        http.Items[Item] as KvRequest ?? throw new InvalidOperationException("route mapped outside its checked group");
}
