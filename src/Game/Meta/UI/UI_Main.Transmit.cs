using Liyuan.Game.Framework;
using Liyuan.Game.World.UI;

namespace Liyuan.Game.Meta.UI;

public sealed partial class UI_Main
{
    /// <summary>The travel overlay, made on the first travel.</summary>
    public UI_PlayerTransmit? playerTransmit;

    /// <summary>Plays the travel overlay's begin or end animation.</summary>
    public void PlayTransmitAnimation(bool begin)
    {
        if (playerTransmit == null && panelRect != null && GameLanuncher.Ins.Context.UI != null)
            playerTransmit = UI_PlayerTransmit.Build(GameLanuncher.Ins.Context, panelRect);
        playerTransmit?.PlayTransmitAnimation(begin);
    }
}
