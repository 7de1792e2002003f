/*
 * Runs the client's mail, notice and gift-code calls and checks what they leave behind: the
 * client's own state, the routes the handler recorded and the log lines. A test boots the game
 * first, because the admin commands need the uid of the logged-in player. It then creates server
 * data through Admin, makes the client call and pumps with Settle before it asserts. A mail sent
 * this way is unknown to the client until List loads it, so Titled works only after a List. Wallet
 * checks compare against amounts read just before the claim, not against fixed totals.
 */
using Liyuan.Game.Data;
using Liyuan.Game.Online;
using R3;

namespace Liyuan.Game.Tests.Online;

/// <summary>Mail, notice and gift-code requests of the backend client against the in-process server.</summary>
[Collection(OnlineCollection.Name)]
public sealed class NetWorkScriptMailTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each case gets its own
    /// OnlineGame and Dispose ends it.
    /// </summary>
    private readonly OnlineGame online = OnlineGame.Create();

    public void Dispose() => online.Dispose();

    private NetWorkScript Net => online.Net;

    /// <summary>
    /// Looked up on each use. The assertion makes a test that asks before the service exists fail
    /// here, not later on a missing object.
    /// </summary>
    private UserDataServices User
    {
        get
        {
            Assert.True(online.Launcher.TryGetService<UserDataServices>(out var user));
            return user;
        }
    }

    /// <summary>
    /// Sends one mail to the logged-in player, so BootAndWait has to come first. The gift is a list
    /// of [resource,amount] pairs joined by semicolons: "[1,100];[2,5]" adds 100 to CurrentMoney
    /// and 5 to CurrentGam.
    /// </summary>
    private void Mail(string title, string? gift = null)
    {
        string[] args = ["mail", "send", "--uid", Net.login_UID, "--title", title, "--content", title + "的正文"];
        // Without a gift the option is left out altogether, which gives a mail with no attachment.
        online.Admin(gift == null ? args : [.. args, "--gift", gift]);
    }

    /// <summary>
    /// Loads the list and waits for it. The wait also ends when the client is idle with no HTTP
    /// call open, so a failed load stops at the count check below instead of waiting on for a
    /// callback that will not come.
    /// </summary>
    private List<EmailConfig> List()
    {
        var loaded = 0;
        Net.GetEmailList(() => loaded++);
        Assert.True(online.RunUntil(() => loaded > 0 || Net.ConnectionType == NetConnectionType.Nothing && online.Http.Outstanding == 0));
        // Pumping on after the first callback gives a second, unwanted one the chance to show up
        // before the count is checked.
        online.Settle();
        Assert.Equal(1, loaded);
        // ToList fixes the order and membership at this moment; later changes to the dictionary do
        // not alter the returned list.
        return Net.EmailConfigDic.Values.ToList();
    }

    // The unread count comes with every upload's reply.
    private void Upload()
    {
        // The user data must change first: a full upload skips modules the server already has, and
        // without a request there is no reply to carry the count. Resource 3 is neither of the two
        // that the reward checks compare.
        User.AddorSubResource(3, 1);
        Net.UpLoadAllData(0);
        online.WaitUploads();
        online.Settle();
    }

    /// <summary>
    /// Single throws when a title is missing or occurs twice, so mails within a test need distinct
    /// titles.
    /// </summary>
    private EmailConfig Titled(string title) => Net.EmailConfigDic.Values.Single(m => m.email_title == title);

    /// <summary>
    /// Counts exact matches since the last ClearSent.
    /// </summary>
    private int Sent(string route) => online.Handler.Sent.Count(s => s == route);

    /// <summary>
    /// A mail without an attachment counts as rewarded from the start, even while unread, so
    /// emailIsGetRewarded means "nothing left to claim". Claiming also marks a mail as read: the
    /// claimed one ends up read although ReadEmail is not called.
    /// </summary>
    [Fact]
    public void TheListKeepsTheServersOrderAndWorksOutTheThreeDeviceFields()
    {
        online.BootAndWait();
        Mail("无附件");
        Mail("金币", "[1,100];[2,5]");
        Mail("已领取", "[1,7]");
        var claimed = List().Single(m => m.email_title == "已领取").id;
        Net.GetEmailReward(claimed);
        online.Settle();

        // The list is requested again so that the checks cover the fields after a reload, not just
        // what the claim changed on the device.
        var mails = List();
        // Newest first, as the server lists them.
        Assert.Equal(["已领取", "金币", "无附件"], mails.Select(m => m.email_title));
        Assert.Equal(mails.Select(m => m.id), Net.EmailConfigDic.Keys);
        var plain = Titled("无附件");
        Assert.False(plain.emailIsReaded);
        Assert.True(plain.emailIsGetRewarded);
        Assert.Empty(plain.emailRewards);
        var gold = Titled("金币");
        Assert.False(gold.emailIsReaded);
        Assert.False(gold.emailIsGetRewarded);
        Assert.Equal([[1, 100], [2, 5]], gold.emailRewards);
        var done = Titled("已领取");
        Assert.True(done.emailIsReaded);
        Assert.True(done.emailIsGetRewarded);
        Assert.Equal([[1, 7]], done.emailRewards);
        Assert.Equal(NetConnectionType.Nothing, Net.ConnectionType);
    }

    /// <summary>
    /// Two unread mails are read one after the other. The count falls from 2 to 1, which still
    /// delivers true, and then to 0, which delivers false; the repeated read of the first mail
    /// delivers nothing and sends nothing.
    /// </summary>
    [Fact]
    public void ReadingLowersTheUnreadCountOnceAndAReadMailSendsNoSecondRequest()
    {
        online.BootAndWait();
        Mail("一");
        Mail("二");
        Upload();
        Assert.Equal(2, Net.newEmailCount);
        List();
        var seen = new List<bool>();
        using var sub = Net.SubHasNewEmail().Subscribe(seen.Add);
        var id = Titled("一").id;

        online.Handler.ClearSent();
        Net.ReadEmail(id);
        online.Settle();
        Net.ReadEmail(id);
        online.Settle();

        Assert.Equal(1, Sent("api/kv/email_desc"));
        Assert.Equal(1, Net.newEmailCount);
        Assert.Equal([true], seen);
        Assert.True(Titled("一").emailIsReaded);
        // Without an attachment a read mail has nothing left to claim.
        Assert.True(Titled("一").emailIsGetRewarded);
        Net.ReadEmail(Titled("二").id);
        online.Settle();
        Assert.Equal(0, Net.newEmailCount);
        Assert.Equal([true, false], seen);
        // The server agrees: the next upload brings the same count.
        Upload();
        Assert.Equal(0, Net.newEmailCount);
    }

    [Fact]
    public void TheListBringsTheCountOfMailThatCameAfterTheLastUpload()
    {
        online.BootAndWait();
        Mail("一");
        // The admin command changes the server alone. The client's count stays at 0 until one of
        // its own requests is answered.
        Assert.Equal(0, Net.newEmailCount);
        var seen = new List<bool>();
        using var sub = Net.SubHasNewEmail().Subscribe(seen.Add);
        List();
        Assert.Equal(1, Net.newEmailCount);
        Assert.Equal([true], seen);
    }

    [Fact]
    public void ClaimingOneMailGrantsItsAttachmentExactlyOnce()
    {
        online.BootAndWait();
        Mail("补偿", "[1,100];[2,5]");
        List();
        // Taken before the claim, so the flag check further down shows that the claim updates this
        // same object without a reload.
        var mail = Titled("补偿");
        var (gold, gems) = (User.CurrentMoney, User.CurrentGam);

        Net.GetEmailReward(mail.id);
        online.Settle();
        Assert.Equal((gold + 100, gems + 5), (User.CurrentMoney, User.CurrentGam));
        Assert.True(mail.emailIsGetRewarded);
        // The claim went up with the profile at once.
        Assert.Equal(User.GetDataJson(), Net.allNetDataJsonDic[DataModuleType.user]);

        // A second claim (another device, a double click) is refused by the server and grants nothing.
        Net.GetEmailReward(mail.id);
        online.Settle();
        Assert.Equal((gold + 100, gems + 5), (User.CurrentMoney, User.CurrentGam));
        // One line for two claims: the successful first claim must not log the failure text.
        Assert.Equal(1, online.Game.Logs.Count(NetWorkScript.ClaimFailedText));
        Assert.True(List().Single().emailIsGetRewarded);
    }

    /// <summary>
    /// Claimable are 甲 (50 money, 1 gem), 乙 (30 money), 丙 (4 gems) and 读过 (5 money). With 乙 refused
    /// the sweep grants 50 + 5 = 55 money and 1 + 4 = 5 gems. Five unread mails become four after
    /// reading 读过, and granting 甲 and 丙 brings the count to 2.
    /// </summary>
    [Fact]
    public void ClaimAllGrantsTheConfirmedMailsAndLeavesTheRefusedOneClaimable()
    {
        online.BootAndWait();
        Mail("甲", "[1,50];[2,1]");
        Mail("乙", "[1,30]");
        Mail("丙", "[2,4]");
        Mail("丁");
        Mail("读过", "[1,5]");
        Upload();
        List();
        Net.ReadEmail(Titled("读过").id);
        online.Settle();
        Assert.Equal(4, Net.newEmailCount);
        var refused = Titled("乙").id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Matching on the id field refuses the claim of 乙 alone, while the other claims on the
        // same route go through.
        online.Handler.FailWhen = (route, fields) => route == "api/kv/email_desc"
            && fields.Any(f => f.Key == "id" && f.Value == refused);
        var (gold, gems) = (User.CurrentMoney, User.CurrentGam);
        online.Handler.ClearSent();

        Net.GetAllEmailReward();
        online.Settle();

        // Four claimable mails were asked for; the mail without attachment was not.
        Assert.Equal(4, Sent("api/kv/email_desc"));
        Assert.Equal((gold + 55, gems + 5), (User.CurrentMoney, User.CurrentGam));
        Assert.False(Titled("乙").emailIsGetRewarded);
        Assert.All(new[] { "甲", "丙", "读过" }, t => Assert.True(Titled(t).emailIsGetRewarded));
        // Only the two unread mails that were granted lower the count; the mail read before does not.
        Assert.Equal(2, Net.newEmailCount);

        online.Handler.FailWhen = null;
        // Just 乙 is still unclaimed, so this sweep adds its 30 and the total gain becomes 55 + 30
        // = 85. Granting an earlier mail again would overshoot.
        Net.GetAllEmailReward();
        online.Settle();
        Assert.Equal(gold + 85, User.CurrentMoney);
        Assert.All(List(), m => Assert.True(m.emailIsGetRewarded));
    }

    [Fact]
    public void ClaimAllWithNothingToClaimOrEveryClaimRefusedGrantsNothing()
    {
        online.BootAndWait();
        Mail("丁");
        List();
        online.Handler.ClearSent();
        Net.GetAllEmailReward();
        online.Settle();
        // The mail has no attachment and so counts as rewarded already; the sweep finds nothing
        // and logs that without a request.
        Assert.Equal(0, Sent("api/kv/email_desc"));
        Assert.Equal(1, online.Game.Logs.Count(NetWorkScript.NoClaimableMailText));

        Mail("甲", "[1,50]");
        List();
        var gold = User.CurrentMoney;
        online.Handler.FailRoute = "api/kv/email_desc";
        Net.GetAllEmailReward();
        online.Settle();
        Assert.Equal(gold, User.CurrentMoney);
        Assert.Equal(1, online.Game.Logs.Count(NetWorkScript.ClaimFailedText));
    }

    /// <summary>
    /// A mail is deleted when it is both read and has nothing left to claim. Both conditions
    /// matter: 未读 has no attachment and so nothing to claim, but stays because it is unread, while
    /// 已读未领 is read but stays because its reward is still open.
    /// </summary>
    [Fact]
    public void DeletingReadMailKeepsUnreadMailAndReadMailWithAnUnclaimedAttachment()
    {
        online.BootAndWait();
        Mail("已读无附件");
        Mail("已读未领", "[1,10]");
        Mail("已读已领", "[1,10]");
        Mail("未读");
        List();
        Net.ReadEmail(Titled("已读无附件").id);
        online.Settle();
        Net.ReadEmail(Titled("已读未领").id);
        online.Settle();
        Net.GetEmailReward(Titled("已读已领").id);
        online.Settle();

        Net.DeleteAllReadedEamil();
        online.Settle();

        Assert.Equal(["未读", "已读未领"], Net.EmailConfigDic.Values.Select(m => m.email_title));
        Assert.Equal([[1, 10]], Titled("已读未领").emailRewards);
        // Loading again shows that the server dropped the same mails, not just the device's
        // dictionary.
        Assert.Equal(["未读", "已读未领"], List().Select(m => m.email_title));

        // Deletion uses the list route, so failing that route makes it fail. The failure logs the
        // same text as a refused claim and leaves both mails in place.
        online.Handler.FailRoute = "api/kv/email_list";
        Net.DeleteAllReadedEamil();
        online.Settle();
        Assert.Equal(1, online.Game.Logs.Count(NetWorkScript.ClaimFailedText));
        Assert.Equal(2, Net.EmailConfigDic.Count);
    }

    [Fact]
    public void AFailedListOnlyEndsTheListStateAndARetryLoadsItWithTheSameCallback()
    {
        online.BootAndWait();
        Mail("一");
        // RefuseRoute stands for a service out of reach, unlike FailRoute, which answers with an
        // error status.
        online.Handler.RefuseRoute = "api/kv/email_list";
        var loaded = 0;
        Net.GetEmailList(() => loaded++);
        online.Settle();
        Assert.Equal(0, loaded);
        Assert.Empty(Net.EmailConfigDic);
        Assert.Equal(NetConnectionType.Nothing, Net.ConnectionType);

        // While the list loads the state is GetEmailList; a retry then asks again for the same caller.
        online.Handler.RefuseRoute = null;
        Net.GetEmailList(() => loaded++);
        Assert.Equal(NetConnectionType.GetEmailList, Net.ConnectionType);
        // Called while the first request is still open, since no frame has run in between. The
        // callback must still run once in all, not once per request.
        Net.RetryNetWork();
        online.Settle();
        Assert.Equal(1, loaded);
        Assert.Single(Net.EmailConfigDic);
    }

    [Fact]
    public void LoadingTheListDuringAnUploadLeavesTheUploadsState()
    {
        online.BootAndWait();
        // Set by hand, with no upload running. The state does not return to Nothing here, so the
        // wait in List ends through the callback.
        Net.netConnectionType = NetConnectionType.UpLoadAllData;
        List();
        Assert.Equal(NetConnectionType.UpLoadAllData, Net.ConnectionType);
    }

    /// <summary>
    /// Each doubled backslash in the source is one character at run time. Hex digits match in
    /// either case, an escape with fewer than four of them stays as it is, and of two backslashes
    /// before u4E00 the first is kept while the second belongs to the escape.
    /// </summary>
    [Theory]
    [InlineData("\\u4E00", "一")]
    [InlineData("\\u4e00", "一")]
    [InlineData("维护\\u516C\\u544a完毕", "维护公告完毕")]
    [InlineData("a\\u0041b", "aAb")]
    [InlineData("\\u12G4 and \\u12", "\\u12G4 and \\u12")]
    [InlineData("\\\\u4E00", "\\一")]
    [InlineData("plain 文本", "plain 文本")]
    [InlineData("", "")]
    public void UnicodeToStringReplacesEveryEscapeOfFourHexDigits(string source, string expected) =>
        Assert.Equal(expected, NetWorkScript.UnicodeToString(source));

    [Fact]
    public void WithoutANoticeTheTextSaysSoAndASetNoticeArrivesDecoded()
    {
        online.BootAndWait();
        // The notice is requested during login, so its reply gets a wait of its own before the
        // text is read.
        online.Settle();
        Assert.Equal(NetWorkScript.NoNoticeText, Net.NoticeContent);
        Assert.Contains("api/kv/game_notice", online.Handler.Sent);

        // Six characters backslash, u, 4, E, 0, 0 stand for one character.
        online.Admin("notice", "set", "今晚维护\\u4E00小时");
        Net.GetNotice();
        online.Settle();
        Assert.Equal("今晚维护一小时", Net.NoticeContent);
    }

    [Fact]
    public void AFailedNoticeRequestSaysSo()
    {
        // Set before booting, because the login chain itself asks for the notice. BootAndWait
        // still returns, so a failed notice does not hold up the game's start.
        online.Handler.RefuseRoute = "api/kv/game_notice";
        online.BootAndWait();
        online.Settle();
        Assert.Equal(NetWorkScript.NoticeFailedText, Net.NoticeContent);
    }

    [Fact]
    public void AGiftCodeGrantsItsRewardOnce()
    {
        online.BootAndWait();
        // Trim removes the white space around the code in the command's output.
        var code = online.Admin("gift", "create", "--reward", "[1,500];[2,20]").Trim();
        var (gold, gems) = (User.CurrentMoney, User.CurrentGam);
        // Case, spaces and dashes are the player's to type.
        Net.GetCDKeyReward(" " + code.ToLowerInvariant() + " ");
        online.Settle();
        Assert.Equal((gold + 500, gems + 20), (User.CurrentMoney, User.CurrentGam));
        // The grant has to be uploaded at once, as with a mail claim.
        Assert.Equal(User.GetDataJson(), Net.allNetDataJsonDic[DataModuleType.user]);
        Assert.Equal(0, online.Game.Logs.Count(NetWorkScript.InvalidGiftCodeText));
    }

    /// <summary>
    /// Picks how the code is made and what happens before it is redeemed. AlreadyRedeemed,
    /// TooManyFailures and ServerFault start from a valid code, so there the refusal comes from the
    /// circumstances and not from the code.
    /// </summary>
    public enum Refusal { Unknown, AlreadyRedeemed, Expired, TooManyFailures, Empty, ServerFault }

    [Theory]
    [InlineData(Refusal.Unknown)]
    [InlineData(Refusal.AlreadyRedeemed)]
    [InlineData(Refusal.Expired)]
    [InlineData(Refusal.TooManyFailures)]
    [InlineData(Refusal.Empty)]
    [InlineData(Refusal.ServerFault)]
    public void EveryRefusedGiftCodeSaysInvalidAndGrantsNothing(Refusal refusal)
    {
        online.BootAndWait();
        var code = refusal switch
        {
            Refusal.Unknown => "ZZZZZZZZZZZZZ",
            Refusal.Expired => online.Admin("gift", "create", "--reward", "[1,500]", "--expires", "2020-01-01T00:00:00").Trim(),
            Refusal.Empty => "   ",
            _ => online.Admin("gift", "create", "--reward", "[1,500]").Trim(),
        };
        if (refusal == Refusal.AlreadyRedeemed)
        {
            Net.GetCDKeyReward(code);
            online.Settle();
        }
        if (refusal == Refusal.TooManyFailures)
        {
            // Guessing is cut off: after ten wrong codes even a good one is refused for a while.
            for (var i = 0; i < 10; i++) Net.GetCDKeyReward("ZZZZZZZZZZZZ" + i);
            online.Settle();
            // The wrong codes above log the invalid text too; clearing them lets the final count
            // of 1 speak for the last attempt alone.
            online.Game.Logs.Clear();
        }
        if (refusal == Refusal.ServerFault) online.Handler.FailRoute = "api/kv/game_user_gift";
        // Read after the preparation, so the 500 granted by the first redemption in
        // AlreadyRedeemed is not mistaken for a gain.
        var gold = User.CurrentMoney;

        Net.GetCDKeyReward(code);
        online.Settle();

        Assert.Equal(gold, User.CurrentMoney);
        Assert.Equal(1, online.Game.Logs.Count(NetWorkScript.InvalidGiftCodeText));
    }
}
