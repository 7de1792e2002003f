using System.Text.Json.Serialization;

namespace Liyuan.Game.Online;

/// <summary>
/// One mail: the server's eight fields as it writes them, then three worked out on the device (read, nothing left
/// to claim, the attachment as a reward list).
/// </summary>
public sealed class EmailConfig
{
    public int id;
    /// <summary>Creation time as the server writes it; shown unchanged.</summary>
    public string created_at = "";
    public string email_title = "";
    public string email_content = "";
    /// <summary>2 = read.</summary>
    public int email_status;
    /// <summary>0 = no attachment.</summary>
    public int gift_id;
    /// <summary>2 = claimed; 0 = nothing to claim.</summary>
    public int gift_status;
    /// <summary>The attachment as an entry list of [id, amount].</summary>
    public string gift_content = "";

    [JsonIgnore] public bool emailIsReaded;
    [JsonIgnore] public bool emailIsGetRewarded;
    [JsonIgnore] public List<int[]> emailRewards = new();

    /// <summary>Status value of a read mail.</summary>
    public const int ReadStatus = 2;

    /// <summary>Gift status of a claimed attachment.</summary>
    public const int ClaimedStatus = 2;

    /// <summary>Whether the mail carries an attachment.</summary>
    public bool HasGift => gift_id != 0;

    /// <summary>A copy for a panel to hold (the reward list is copied too).</summary>
    public EmailConfig Copy()
    {
        var c = (EmailConfig)MemberwiseClone();
        c.emailRewards = new List<int[]>(emailRewards.Count);
        foreach (var r in emailRewards) c.emailRewards.Add((int[])r.Clone());
        return c;
    }
}
