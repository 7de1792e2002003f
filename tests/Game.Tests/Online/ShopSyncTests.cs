using Liyuan.Game.Data;
using Liyuan.Game.Meta;

namespace Liyuan.Game.Tests.Online;

/// <summary>The shop module in the cloud save: the full upload, the immediate uploads after a purchase, the download.</summary>
[Collection(OnlineCollection.Name)]
public sealed class ShopSyncTests : IDisposable
{
    private readonly OnlineGame online = OnlineGame.Create();

    public void Dispose() => online.Dispose();

    private ShopServices Shop => online.Launcher.Require<ShopServices>();

    [Fact]
    public void AFullUploadSendsTheShopModuleAndTheServerKeepsIt()
    {
        online.BootAndWait(withShop: true);
        online.Handler.ClearSent();
        online.Net.UpLoadAllData(0);
        online.WaitUploads();
        Assert.Contains("api/kv/game_data:shop", online.Handler.Sent);
        Assert.Equal(Shop.GetDataJson(), online.Net.allNetDataJsonDic[DataModuleType.shop]);
        Assert.Equal(Shop.GetDataJson(), online.Store.Store.GetString(ShopServices.ShopDataKey));

        // A chest opened after that is the only change the next upload sends.
        Shop.OpenChest(1, true);
        online.Handler.ClearSent();
        online.Net.UpLoadAllData(0);
        online.WaitUploads();
        Assert.Equal(["api/kv/game_data:user", "api/kv/game_data:shop"], online.Handler.Sent);
    }

    [Theory]
    [InlineData(1001, "gam")]
    [InlineData(2001, "gift")]
    [InlineData(3001, "first")]
    public void ACompletedPurchaseUploadsTheShopAndTheUserModulesAtOnce(int product, string kind)
    {
        online.BootAndWait(withShop: true);
        online.Net.UpLoadAllData(0);
        online.WaitUploads();
        online.Handler.ClearSent();
        Shop.currentPayID = product;
        // Only a changed text is sent: the bookkeeping a payment step writes changes the shop module.
        Shop.ShopData.payedIssuedRewardDic[ShopServices.PayKey(product)] = 1;
        switch (kind)
        {
            case "gam": Shop.BuyGamSuccess(); break;
            case "gift": Shop.BuyGiftSuccess(); break;
            default: Shop.BuyFirstGiftSuccess(); break;
        }

        online.WaitUploads();
        Assert.Equal(["api/kv/game_data:shop", "api/kv/game_data:user"], online.Handler.Sent.Order().ToList());
        Assert.Equal(online.Launcher.Require<UserDataServices>().GetDataJson(), online.Net.allNetDataJsonDic[DataModuleType.user]);
        Assert.Equal(Shop.GetDataJson(), online.Net.allNetDataJsonDic[DataModuleType.shop]);
    }
}
