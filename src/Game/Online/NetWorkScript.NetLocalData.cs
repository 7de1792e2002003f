namespace Liyuan.Game.Online;

public partial class NetWorkScript
{
    /// <summary>
    /// The local login record, kept as JSON under "NetLocalData" in the device store. It holds the session token:
    /// the store file is readable by the user only, and the record is never written to a log.
    /// </summary>
    public sealed class NetLocalData
    {
        /// <summary>Backend user id; before the backend login, the account's open id.</summary>
        public string uid = "";

        /// <summary>Backend session token; before the backend login, the account's access token.</summary>
        public string token = "";

        /// <summary>When the session ends (the server's tick count on the UTC+8 wall clock).</summary>
        public DateTime tokenTime;

        /// <summary>Server time of the last upload.</summary>
        public DateTime lastUpdateTime;

        /// <summary>Never the token: the record may end up in an exception message or a debugger view.</summary>
        public override string ToString() => $"NetLocalData(uid={uid})";
    }
}
