namespace Liyuan.Server.Storage;

/// <summary>
/// One mail. <see cref="Status"/>: 1 unread, 2 read. <see cref="GiftStatus"/>: 0 no attachment, 1 to claim, 2 claimed.
/// <see cref="Gift"/> is the attachment as an entry list ("[1,100];[2,5]"), empty without one.
/// </summary>
internal sealed record MailRecord(long Id, long Uid, string Title, string Content, string Gift, int Status, int GiftStatus, long CreatedMs)
{
    public const int Unread = 1;
    public const int Read = 2;
    public const int NoGift = 0;
    public const int GiftToClaim = 1;
    public const int GiftClaimed = 2;
}
