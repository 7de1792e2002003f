namespace Liyuan.Engine.UI;

/// <summary>Inputs that need a call around the UI's input step (to sample, or to clear per-frame edges).</summary>
internal interface IUIInputFrame
{
    void BeginFrame(float deltaTime);

    void EndFrame();
}
