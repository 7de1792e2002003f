using System.Globalization;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>The debug tool, shown only when global constant 10007 is above 0: add resources, clear the cloud data.</summary>
public sealed partial class UI_Main
{
    public UIButton gmButton = null!;
    public GameObject gmRoot = null!;
    public UIInputField gmInputID = null!, gmInputCount = null!;
    public UILabel gmInfo = null!;
    public UIToggle deleteDataToggle = null!;
    /// <summary>Debug only: shows every entrance whatever the unlock table says (for looking at the whole screen).</summary>
    public UIToggle? unlockAllToggle;
    public IDisposable? gmDB;
    private bool debugUnlockAll;

    /// <summary>Global constant that turns the debug tool on.</summary>
    public const int DebugToolId = 10007;

    public const string AddAllText = "Add All Resrouces", AddItemText = "Add Item";

    /// <summary>Added to gold (id below 2) and to every other resource by the add-all form.</summary>
    public const long AddAllGold = 50000, AddAllOther = 99999;

    private void InitGM()
    {
        var on = GameLanuncher.Ins.GetGlobalValue(DebugToolId) > 0f;
        gmRoot.SetActive(on);
        if (!on) return;
        gmButton.Clicked += GMFunction;
        deleteDataToggle.ValueChanged += SwtichDeleteData;
        if (unlockAllToggle != null) unlockAllToggle.ValueChanged += SwitchUnlockAll;
    }

    /// <summary>
    /// Empty count, id ≤ 0 or count ≤ 0: adds 50000 gold and 99999 of every other resource. Otherwise grants the
    /// typed id and count.
    /// </summary>
    public void GMFunction()
    {
        if (userDataServices == null) return;
        var idText = gmInputID.Text.Trim();
        var countText = gmInputCount.Text.Trim();
        var hasId = int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id);
        var hasCount = long.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count);
        if (countText.Length == 0 || !hasId || !hasCount || id <= 0 || count <= 0)
        {
            if (itemServices != null)
            {
                foreach (var row in itemServices.itemConfigDic.Values)
                {
                    if (row.type != 1) continue;
                    userDataServices.AddorSubResource(row.id, row.id < 2 ? AddAllGold : AddAllOther);
                }
            }
            gmInfo.Text = AddAllText;
        }
        else
        {
            userDataServices.AddorSubResource(id, count);
            gmInfo.Text = AddItemText;
        }
        gmDB?.Dispose();
        gmDB = Observable.Timer(TimeSpan.FromSeconds(1), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, s) => s.gmInfo.Text = "");
    }

    /// <summary>The next full upload clears the server's data instead of writing it.</summary>
    public void SwtichDeleteData(bool ison)
    {
        if ((GameLanuncher.Ins.netWorkScript ?? Liyuan.Game.Data.ServerClock.FindNet(GameLanuncher.Ins)) is { } net) net.uploadEmptyData = ison;
    }

    private void SwitchUnlockAll(bool isOn)
    {
        debugUnlockAll = isOn;
        FunctionUnlock();
        if (!isOn) return;
        // Entrances beyond the table's rows are shown too.
        openFirstGiftButton.GameObject.SetActive(true);
        r_ButtonRootToggle.IsOn = true;
        if (!moreSettingActive) OpenMoreSetting();
    }
}
