/*
 * Checks which source SetData picks for a module: the server's copy, the text in the device store,
 * or a new record. The component sits on a bare scene with a temporary store, so no server or boot
 * is involved. Tests fill hasNetData, allNetDataJsonDic and the store, then Choose reports which
 * callback ran.
 */
using Liyuan.Engine.Core;
using Liyuan.Game.Data;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Online;

public sealed class NetWorkScriptSetDataTests : IDisposable
{
    private readonly TempStore store = new();
    private readonly NetWorkScript net;

    public NetWorkScriptSetDataTests()
    {
        net = new GameObject(new Scene(), "NetWorkScript").AddComponent<NetWorkScript>();
        net.LocalStore = store.Store;
    }

    public void Dispose() => store.Dispose();

    /// <summary>
    /// A text with 0 means an existing record was handed over; null with 1 means a new one was
    /// asked for.
    /// </summary>
    private (string? set, int news) Choose()
    {
        string? set = null;
        var news = 0;
        net.SetData("UserData", DataModuleType.user, json => set = json, () => news++);
        return (set, news);
    }

    /// <summary>
    /// The rows cover an empty copy, a one-character copy, and a full copy that is ignored because
    /// hasNetData is false. The device store has no UserData key in any of them.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(true, "x")]
    [InlineData(false, "{\"a\":1}")]
    public void WithoutAUsableServerCopyOrDeviceKeyANewRecordIsBuilt(bool hasNetData, string serverCopy)
    {
        net.hasNetData = hasNetData;
        net.allNetDataJsonDic[DataModuleType.user] = serverCopy;
        Assert.Equal((null, 1), Choose());
    }

    [Fact]
    public void WithoutAServerCopyTheDeviceTextIsUsed()
    {
        store.Store.SetString("UserData", "{\"device\":1}");
        net.hasNetData = false;
        Assert.Equal(("{\"device\":1}", 0), Choose());
    }

    [Fact]
    public void AServerCopyLongerThanOneCharacterWinsOverTheDevice()
    {
        store.Store.SetString("UserData", "{\"device\":1}");
        net.hasNetData = true;
        net.allNetDataJsonDic[DataModuleType.user] = "{\"server\":1}";
        Assert.Equal(("{\"server\":1}", 0), Choose());
    }

    [Fact]
    public void AServerCopyOfAnotherModuleDoesNotCount()
    {
        net.hasNetData = true;
        net.allNetDataJsonDic[DataModuleType.pet] = "{\"pet\":1}";
        Assert.Equal((null, 1), Choose());
    }

    [Fact]
    public void SettingTheServerTimeMovesTheDay()
    {
        // Two seconds apart across midnight, so the day must follow the date and drop the time.
        net.SetServerTime(new DateTime(2024, 3, 1, 23, 59, 59));
        Assert.Equal(new DateTime(2024, 3, 1), net.ServerToDay);
        net.SetServerTime(new DateTime(2024, 3, 2, 0, 0, 1));
        Assert.Equal(new DateTime(2024, 3, 2), net.ServerToDay);
    }
}
