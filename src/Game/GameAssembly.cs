namespace Liyuan.Game;
