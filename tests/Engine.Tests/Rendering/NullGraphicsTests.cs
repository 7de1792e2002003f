/*
 * Tests the bookkeeping of NullGraphics: how it counts draw calls and uploads, nests scissors,
 * stores pixels and enforces the order of calls. Draws that can share state form a run that counts
 * as one call, and a change of texture, scissor, blend mode or kind of draw ends the run. 2D
 * drawing belongs outside a view, and mesh drawing between BeginView and EndView. The frame counts
 * are read from LastFrame after EndFrame.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class NullGraphicsTests
{
    [Fact]
    public void ConsecutiveShapesShareOneDrawCall()
    {
        var g = new NullGraphics();
        g.BeginFrame(Color.Black);
        g.FillRect(new Rect(0, 0, 10, 10), Color.Red);
        g.FillRoundedRect(new Rect(0, 0, 100, 40), 8, Color.Blue);
        g.FillCircle(new Vector2(5, 5), 20, Color.Green);
        g.DrawLine(Vector2.Zero, Vector2.One, 2, Color.White);
        g.EndFrame();
        // Rectangles, rounded rectangles, circles and lines must all be drawable with the same
        // state, or the run would break between them.
        Assert.Equal(1, g.LastFrame.DrawCalls);
    }

    [Fact]
    public void TextureSwitchesAndScissorsStartNewCalls()
    {
        var g = new NullGraphics();
        // Four bytes per pixel, so a 2 by 2 texture needs 16.
        var a = g.CreateTexture(2, 2, new byte[16]);
        var b = g.CreateTexture(2, 2, new byte[16]);
        g.BeginFrame(Color.Black);
        g.FillRect(new Rect(0, 0, 10, 10), Color.Red);           // 1
        g.DrawTexture(a, new Rect(0, 0, 2, 2), new Rect(0, 0, 4, 4), Color.White); // 2
        g.DrawTexture(a, new Rect(0, 0, 2, 2), new Rect(4, 0, 4, 4), Color.White); // same run
        g.DrawTexture(b, new Rect(0, 0, 2, 2), new Rect(8, 0, 4, 4), Color.White); // 3
        g.PushScissor(new Rect(0, 0, 50, 50));
        g.DrawTexture(b, new Rect(0, 0, 2, 2), new Rect(8, 0, 4, 4), Color.White); // 4: scissor flushed
        // Popping ends the run just as pushing does, so the same texture b is counted in three
        // separate calls.
        g.PopScissor();
        g.DrawTexture(b, new Rect(0, 0, 2, 2), new Rect(8, 0, 4, 4), Color.White); // 5
        g.EndFrame();
        Assert.Equal(5, g.LastFrame.DrawCalls);
    }

    [Fact]
    public void NestedScissorsIntersect()
    {
        var g = new NullGraphics();
        g.PushScissor(new Rect(0, 0, 100, 100));
        g.PushScissor(new Rect(50, 50, 100, 100));
        // The second rectangle spans 50 to 150 on both axes; clipped to the first, which ends at
        // 100, it leaves 50 by 50.
        Assert.Equal(new Rect(50, 50, 50, 50), g.CurrentScissor);
        g.PopScissor();
        Assert.Equal(new Rect(0, 0, 100, 100), g.CurrentScissor);
        g.PopScissor();
        Assert.Null(g.CurrentScissor);
        // Once the last scissor is popped there is no clip at all, shown as null, and one more pop
        // is refused instead of ignored.
        Assert.Throws<InvalidOperationException>(g.PopScissor);
    }

    [Fact]
    public void UpdateTextureWritesTheRegionAndRejectsOutOfBounds()
    {
        var g = new NullGraphics();
        var t = g.CreateTexture(4, 4, new byte[64]);
        var px = new byte[2 * 2 * 4];
        Array.Fill(px, (byte)200);
        // Writes columns 1 to 2 of rows 2 to 3. The checks below find a byte at (row * 4 + column)
        // * 4, looking inside the region, just left of it and just above it.
        g.UpdateTexture(t, 1, 2, 2, 2, px);
        var data = g.GetTexturePixels(t)!;
        Assert.Equal(0, data[(2 * 4 + 0) * 4]);
        Assert.Equal(200, data[(2 * 4 + 1) * 4]);
        Assert.Equal(200, data[(3 * 4 + 2) * 4 + 3]);
        Assert.Equal(0, data[(1 * 4 + 1) * 4]);
        // Column 3 plus a width of 2 ends at 5, past the texture's width of 4. The region is
        // refused, not clipped.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.UpdateTexture(t, 3, 3, 2, 2, px));
    }

    [Fact]
    public void MeshDrawsEndTheQuadRunAndCountEach()
    {
        var g = new NullGraphics();
        var mesh = new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White).Build();
        var mat = new Material();
        g.BeginFrame(Color.Black);
        g.BeginView(TestViews.Default, null);
        g.DrawQuad3D(default, BlendMode.Transparent, default, default, default, default); // 1
        g.DrawMesh(mesh, Matrix4x4.Identity, mat);                                        // 2
        // Drawing the same mesh with the same material again still costs a call, because meshes
        // are not merged, but it needs no second upload.
        g.DrawMesh(mesh, Matrix4x4.Identity, mat);                                        // 3
        g.DrawQuad3D(default, BlendMode.Transparent, default, default, default, default); // 4
        g.DrawQuad3D(default, BlendMode.Transparent, default, default, default, default);
        // The blend mode alone differs from the quad before, and that is enough to end the run.
        g.DrawQuad3D(default, BlendMode.Additive, default, default, default, default);    // 5
        g.EndView();
        g.FillRect(new Rect(0, 0, 1, 1), Color.White);                                    // 6
        g.EndFrame();
        Assert.Equal(6, g.LastFrame.DrawCalls);
        Assert.Equal(2, g.LastFrame.MeshDraws);
        Assert.Equal(1, g.MeshUploads);
    }

    [Fact]
    public void ChangedMeshIsUploadedAgain()
    {
        var g = new NullGraphics();
        var mesh = new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White).Build();
        g.BeginView(TestViews.Default, null);
        g.DrawMesh(mesh, Matrix4x4.Identity, new Material());
        // The mark itself uploads nothing. The next draw does, and the draw after that finds the
        // mesh unchanged, so three draws make two uploads. The new Material passed to each draw
        // plays no part in this.
        mesh.MarkChanged();
        g.DrawMesh(mesh, Matrix4x4.Identity, new Material());
        g.DrawMesh(mesh, Matrix4x4.Identity, new Material());
        g.EndView();
        Assert.Equal(2, g.MeshUploads);
    }

    [Fact]
    public void DrawingOutsideAViewOr2DInsideOneIsRefused()
    {
        var g = new NullGraphics();
        var mesh = new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White).Build();
        Assert.Throws<InvalidOperationException>(() => g.DrawMesh(mesh, Matrix4x4.Identity, new Material()));
        // From here the view stays open, which is what makes both the 2D call and a second
        // BeginView illegal.
        g.BeginView(TestViews.Default, null);
        Assert.Throws<InvalidOperationException>(() => g.FillRect(new Rect(0, 0, 1, 1), Color.White));
        Assert.Throws<InvalidOperationException>(() => g.BeginView(TestViews.Default, null));
    }

    [Fact]
    public void RenderTargetTextureIsUsableAsAnUiTexture()
    {
        var g = new NullGraphics();
        var rt = g.CreateRenderTarget(256, 512);
        Assert.True(rt.Texture.IsValid);
        Assert.Equal(256, rt.Texture.Width);
        // Recording has to be on before the draw for Records to hold it.
        g.Recording = true;
        g.BeginFrame(Color.Black);
        g.DrawTexture(rt.Texture, new Rect(0, 0, 256, 512), new Rect(10, 10, 128, 256), Color.White);
        Assert.Equal(rt.Texture.Id, g.Records[0].TextureId);
        g.DestroyRenderTarget(rt);
        Assert.True(rt.IsDestroyed);
        // The target owns its texture: destroying the target also removes the texture from the
        // count.
        Assert.Equal(0, g.TextureCount);
    }
}
