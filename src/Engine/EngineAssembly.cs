namespace Liyuan.Engine;
