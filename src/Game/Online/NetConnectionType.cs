namespace Liyuan.Game.Online;

/// <summary>What the backend client is doing, and so what a retry repeats.</summary>
public enum NetConnectionType
{
    Nothing = 0,
    SDKLogin = 1,
    NetLogin = 2,
    VerifyLogin = 3,
    GetNetData = 4,
    UpLoadAllData = 5,
    GetEmailList = 6,
    CreatePayOrder = 7,
    VerifyPay = 8,
    IssuedPayedReward = 9,
}
