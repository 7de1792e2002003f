/*
 * Exercises the asset service through its whole cycle: register a key, start a load, run a frame,
 * read the handle, release it. Loads stay pending until a frame delivers their completion, so
 * tests check the handle both before and after f.Frame(). Handles on one key share one loaded
 * asset and are counted, and the asset is unloaded when the count returns to zero. The tests cover
 * text, templates, sprite sheets, built objects and render targets, then registration by folder,
 * manifest and label.
 */
using System.Numerics;
using Liyuan.Engine.Assets;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Xunit;

namespace Liyuan.Engine.Tests.Assets;

public class AssetServiceTests
{
    [Fact]
    public void TextLoadCompletesOnALaterFrameNeverInline()
    {
        using var f = new AssetFixture();
        f.Write("config/LevelConfig.json", "[1,2,3]");
        f.Assets.RegisterText("LevelConfig", "config/LevelConfig.json");
        var calls = 0;
        var h = f.Assets.LoadTextAsync("LevelConfig", _ => calls++);
        // The worker runs inline here, yet the handle must still be pending: callers can rely on
        // the callback not running before they have stored the handle.
        Assert.False(h.IsDone);
        Assert.Equal(0, calls);
        f.Frame();
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        Assert.Equal("[1,2,3]", h.Result!.Text);
        Assert.Equal(1, calls);

        // Already loaded: still not inside the call.
        var again = f.Assets.LoadTextAsync("LevelConfig");
        Assert.False(again.IsDone);
        f.Frame();
        Assert.Same(h.Result, again.Result);
        // Each load call takes its own claim, even when the asset is already loaded, so each
        // handle needs its own Release.
        Assert.Equal(2, f.Assets.RefCount("LevelConfig"));
    }

    [Fact]
    public void WorkerThreadReadCompletesOnTheMainThread()
    {
        using var f = new AssetFixture();
        // No worker is passed, so this service uses its default one instead of the fixture's
        // inline one, while still sharing the fixture's dispatcher.
        var threaded = new AssetService(f.Root, f.Host.Scene, f.Host.Dispatcher, f.Log);
        f.Write("a.txt", "\uFEFF砾原");
        threaded.RegisterText("A", "a.txt");
        var mainThread = Environment.CurrentManagedThreadId;
        var completedOn = -1;
        var h = threaded.LoadTextAsync("A", _ => completedOn = Environment.CurrentManagedThreadId);
        Assert.False(h.IsDone);
        // Frames must keep running because the result is delivered through the dispatcher. The
        // limit of 500 rounds, with 2 ms sleeps, makes a lost completion fail the test after a
        // second or more instead of hanging it.
        for (var i = 0; i < 500 && !h.IsDone; i++)
        {
            f.Frame();
            if (!h.IsDone) Thread.Sleep(2);
        }
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        Assert.Equal("砾原", h.Result!.Text); // byte-order mark dropped
        Assert.Equal(mainThread, completedOn);
    }

    [Fact]
    public void MissingKeyFailsAndLogsTheKey()
    {
        using var f = new AssetFixture();
        f.Assets.RegisterText("LevelConfig", "LevelConfig.json");
        AssetHandle<TextAsset>? seen = null;
        var h = f.Assets.LoadTextAsync("levelconfig", x => seen = x); // keys are case-sensitive
        Assert.False(h.IsDone);
        f.Frame();
        Assert.Equal(AssetStatus.Failed, h.Status);
        // The callback also runs on failure and gets the same handle that the call returned, so
        // callers must check Status before using Result.
        Assert.Same(h, seen);
        Assert.Null(h.Result);
        Assert.Contains("levelconfig", h.Error);
        Assert.True(f.Log.HasError("levelconfig"));
    }

    [Fact]
    public void UnreadableFileFailsEveryWaiterAndLogsTheKey()
    {
        using var f = new AssetFixture();
        f.Assets.RegisterText("Ghost", "config/Ghost.json");
        var a = f.Assets.LoadTextAsync("Ghost");
        var b = f.Assets.LoadTextAsync("Ghost");
        f.Frame();
        Assert.Equal(AssetStatus.Failed, a.Status);
        Assert.Equal(AssetStatus.Failed, b.Status);
        Assert.True(f.Log.HasError("Ghost"));
        // A failed load gives back the claims of both waiters. Nothing of the failure is kept,
        // which is what lets the next load read the file again.
        Assert.Equal(0, f.Assets.RefCount("Ghost"));
        // The file appears later: a new load tries again.
        f.Write("config/Ghost.json", "{}");
        var c = f.Assets.LoadTextAsync("Ghost");
        f.Frame();
        Assert.Equal(AssetStatus.Succeeded, c.Status);
    }

    [Fact]
    public void ReleasingTheLastHandleUnloads()
    {
        using var f = new AssetFixture();
        f.Write("t.json", "one");
        f.Assets.RegisterText("T", "t.json");
        var a = f.Assets.LoadTextAsync("T");
        var b = f.Assets.LoadTextAsync("T");
        f.Frame();
        a.Release();
        // Release works per handle: if the second call counted, it would take away b's claim and
        // unload text that b still uses.
        a.Release(); // twice changes nothing
        Assert.True(f.Assets.IsLoaded("T"));
        Assert.Equal(1, f.Assets.RefCount("T"));
        Assert.Equal("one", b.Result!.Text);
        b.Release();
        Assert.False(f.Assets.IsLoaded("T"));
        // Result turns null once the asset is unloaded, so text needed later must be taken out
        // before the release.
        Assert.Null(b.Result);

        // New content tells a real second read from a cached result.
        f.Write("t.json", "two");
        var c = f.Assets.LoadTextAsync("T");
        f.Frame();
        Assert.Equal("two", c.Result!.Text); // unloaded, so read again
    }

    [Fact]
    public void HandleReleasedBeforeCompletionNeverCompletes()
    {
        using var f = new AssetFixture();
        f.Write("t.json", "x");
        f.Assets.RegisterText("T", "t.json");
        var calls = 0;
        var h = f.Assets.LoadTextAsync("T", _ => calls++);
        h.Release();
        f.Frame();
        // A second frame gives a late completion one more chance to show up.
        f.Frame();
        Assert.Equal(0, calls);
        // The status stays at Loading for good, so code that polls a handle must stop once it has
        // released it.
        Assert.Equal(AssetStatus.Loading, h.Status);
        Assert.False(f.Assets.IsLoaded("T"));
        Assert.Equal(0, f.Assets.RefCount("T"));
    }

    [Fact]
    public void LabelLoadsEveryAssetWithItInRegistrationOrder()
    {
        using var f = new AssetFixture();
        f.Write("attacks/b.json", "B");
        f.Write("attacks/a.json", "A");
        f.Write("attacks/c.json", "C");
        // Fan2 is registered before Fan1 although both its key and its path sort after Fan1's, so
        // the expected order can come only from registration.
        f.Assets.RegisterText("Fan2", "attacks/b.json", "DanmakuFile");
        f.Assets.RegisterText("Circle", "attacks/c.json", "RangeAttackFile");
        f.Assets.RegisterText("Fan1", "attacks/a.json", "DanmakuFile", "Extra");
        Assert.Equal(["Fan2", "Fan1"], f.Assets.KeysWithLabel("DanmakuFile"));
        var h = f.Assets.LoadAllWithLabelAsync<TextAsset>("DanmakuFile");
        Assert.False(h.IsDone);
        f.Frame();
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        Assert.Equal(["Fan2:B", "Fan1:A"], h.Result!.Select(p => p.Key + ":" + p.Value.Text));
        // The group handle holds one claim on each member; Circle carries another label and stays
        // untouched.
        Assert.Equal(1, f.Assets.RefCount("Fan1"));
        Assert.Equal(0, f.Assets.RefCount("Circle"));
        h.Release();
        Assert.False(f.Assets.IsLoaded("Fan1"));
        Assert.False(f.Assets.IsLoaded("Fan2"));
    }

    [Fact]
    public void LabelLoadFailsWhenAnyMemberFailsOrNoKeyCarriesIt()
    {
        using var f = new AssetFixture();
        f.Write("a.json", "A");
        f.Assets.RegisterText("Good", "a.json", "Family");
        f.Assets.RegisterText("Broken", "missing.json", "Family");
        var h = f.Assets.LoadAllWithLabelAsync<TextAsset>("Family");
        var none = f.Assets.LoadAllWithLabelAsync<TextAsset>("NoSuchLabel");
        f.Frame();
        Assert.Equal(AssetStatus.Failed, h.Status);
        // Good could be read, but a group succeeds only as a whole, so its claim on Good is given
        // back and Good is unloaded.
        Assert.Equal(0, f.Assets.RefCount("Good"));
        Assert.False(f.Assets.IsLoaded("Good"));
        // A label that no key carries is an error, not an empty result, so a misspelt label shows
        // up in the log.
        Assert.Equal(AssetStatus.Failed, none.Status);
        Assert.True(f.Log.HasError("NoSuchLabel"));
        Assert.True(f.Log.HasError("Broken"));
    }

    [Fact]
    public void InstantiateBuildsUnderTheParentAndReleaseDestroysTheInstance()
    {
        using var f = new AssetFixture();
        Transform? builtUnder = null;
        f.Assets.RegisterTemplate("Enemy", (scene, parent) =>
        {
            // Records the parent handed to the factory, to show that the object is built under it
            // from the start and not moved there afterwards.
            builtUnder = parent;
            var go = new GameObject(scene, "Enemy");
            _ = new GameObject("modelRoot", go.Transform);
            return go;
        });
        var pool = new GameObject(f.Host.Scene, "EnemyPool");
        pool.Transform.Position = new Vector3(5, 0, 0);
        var h = f.Assets.InstantiateAsync("Enemy", pool.Transform);
        Assert.False(h.IsDone);
        // The factory must not run inside the call; the object appears only with the next frame.
        Assert.Equal(0, pool.Transform.ChildCount);
        f.Frame();
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        var obj = h.Result!;
        Assert.Same(pool.Transform, builtUnder);
        Assert.Same(pool.Transform, obj.Transform.Parent);
        // The instance sits at its parent's origin, so its world position equals the pool's (5, 0,
        // 0).
        Assert.Equal(new Vector3(5, 0, 0), obj.Transform.Position);
        Assert.NotNull(obj.Transform.Find("modelRoot"));
        Assert.Equal(1, f.Assets.RefCount("Enemy"));

        h.Release();
        // The frame lets a deferred destroy take effect before the object is checked.
        f.Frame();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, f.Assets.RefCount("Enemy"));
    }

    [Fact]
    public void TemplateMakesCopiesAndSurvivesADestroyedParent()
    {
        using var f = new AssetFixture();
        f.Assets.RegisterTemplate("Coin", (scene, parent) => scene.CreateObject("Coin", parent));
        var template = f.Assets.LoadTemplateAsync("Coin");
        var parent = new GameObject(f.Host.Scene, "gone");
        var late = f.Assets.InstantiateAsync("Coin", parent.Transform);
        // Destroys the parent while the instantiation is still waiting. The immediate flag
        // matters: the parent must be gone before the frame that builds the object, which then
        // ends up with no parent.
        f.Host.Scene.Destroy(parent, immediate: true);
        f.Frame();
        Assert.Null(late.Result!.Transform.Parent);
        var holder = new GameObject(f.Host.Scene, "holder").Transform;
        // The loaded template can be instantiated repeatedly and directly, without a frame in
        // between; each call runs the factory and gives a separate object.
        var a = template.Result!.Instantiate(holder);
        var b = template.Result.Instantiate(holder);
        Assert.NotSame(a, b);
        Assert.Equal(2, holder.ChildCount);
        Assert.Equal("Coin", template.Result.Key);
    }

    [Fact]
    public void InstantiatingAMissingTemplateFailsAndLogs()
    {
        using var f = new AssetFixture();
        var h = f.Assets.InstantiateAsync("ZB001", null);
        f.Frame();
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.True(f.Log.HasError("ZB001"));
    }

    [Fact]
    public void WrongTypeFailsTheHandleAndGivesTheClaimBack()
    {
        using var f = new AssetFixture();
        f.Write("t.json", "x");
        f.Assets.RegisterText("T", "t.json");
        // The key exists and its file is readable, but it was registered as text, so the mismatch
        // appears only when the load completes. The claim must be returned then, or the text would
        // stay loaded with no usable handle on it.
        var h = f.Assets.LoadTemplateAsync("T");
        f.Frame();
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.True(f.Log.HasError("T"));
        Assert.Equal(0, f.Assets.RefCount("T"));
        Assert.False(f.Assets.IsLoaded("T"));
    }

    [Fact]
    public void SpriteSheetTextureIsMadeThroughGraphicsAndDestroyedOnRelease()
    {
        using var f = new AssetFixture();
        f.Assets.RegisterSpriteSheet("BagPanelTexturePacker", () =>
            new SpriteSheetData(4, 2, new byte[4 * 2 * 4])
                .Add("HB_gold", new Rect(0, 0, 2, 2))
                .Add("fra_3", new Rect(2, 0, 2, 2), new Vector4(1, 1, 1, 1)));
        var h = f.Assets.LoadSpriteSheetAsync("BagPanelTexturePacker");
        // The texture is not created inside the load call; it appears during the frame.
        Assert.Equal(0, f.Graphics.TextureCount);
        f.Frame();
        var sheet = h.Result!;
        Assert.Equal(1, f.Graphics.TextureCount);
        Assert.Equal(2, sheet.Count);
        var gold = sheet.Get("HB_gold")!;
        Assert.Equal(new Rect(0, 0, 2, 2), gold.Source);
        // Sprites share the sheet's one texture and differ in their source rectangle, which is why
        // two sprites give a texture count of 1.
        Assert.Equal(sheet.Texture, gold.Texture);
        Assert.Equal(new Vector4(1, 1, 1, 1), sheet.Get("fra_3")!.Border);
        Assert.Null(sheet.Get("HB001"));
        h.Release();
        // The texture belongs to the loaded sheet, so releasing the last handle destroys it, and
        // sprites taken from the sheet must not be drawn after that.
        Assert.Equal(0, f.Graphics.TextureCount);
    }

    [Fact]
    public void SpriteSheetWithDuplicateNamesOrNoGraphicsFails()
    {
        using var f = new AssetFixture();
        // This service shares the fixture's dispatcher and log, so the one f.Frame() below
        // completes both loads.
        var bare = new AssetService(f.Root, f.Host.Scene, f.Host.Dispatcher, f.Log, graphics: null, worker: a => a());
        bare.RegisterSpriteSheet("Sheet", () => new SpriteSheetData(1, 1, new byte[4]).Add("a", new Rect(0, 0, 1, 1)));
        f.Assets.RegisterSpriteSheet("Twice", () => new SpriteSheetData(1, 1, new byte[4]).Add("a", new Rect(0, 0, 1, 1)).Add("a", new Rect(0, 0, 1, 1)));
        var a = bare.LoadSpriteSheetAsync("Sheet");
        var b = f.Assets.LoadSpriteSheetAsync("Twice");
        f.Frame();
        Assert.Equal(AssetStatus.Failed, a.Status);
        Assert.Equal(AssetStatus.Failed, b.Status);
        // A sheet refused for a repeated name must not leave a texture behind.
        Assert.Equal(0, f.Graphics.TextureCount);
        Assert.True(f.Log.HasError("Twice"));
    }

    [Fact]
    public void GraphicsGivenAfterConstructionMakeTheSheetsTexture()
    {
        using var f = new AssetFixture();
        var late = new AssetService(f.Root, f.Host.Scene, f.Host.Dispatcher, f.Log, graphics: null, worker: a => a());
        late.RegisterSpriteSheet("Sheet", () => new SpriteSheetData(1, 1, new byte[4]).Add("a", new Rect(0, 0, 1, 1)));
        // Graphics may be set after the sheet is registered, as long as it is there before the
        // load.
        late.Graphics = f.Graphics;
        var h = late.LoadSpriteSheetAsync("Sheet");
        f.Frame();
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        Assert.Equal(1, f.Graphics.TextureCount);
    }

    [Fact]
    public void BuiltAssetIsMadeOnTheWorkerOnceWithItsLabelAndUnloadedWithTheLastHandle()
    {
        // The worker only queues its actions, so the test decides when and on which thread they
        // run.
        var queued = new List<Action>();
        using var f = new AssetFixture(queued.Add);
        var built = 0;
        var unloaded = 0;
        var mainThread = Environment.CurrentManagedThreadId;
        var builtOn = -1;
        f.Assets.RegisterBuilt("tone", () => { built++; builtOn = Environment.CurrentManagedThreadId; return new object(); }, _ => unloaded++, "Clip");
        // Both loads are started before the build has run, so they must join one build instead of
        // queuing two.
        var group = f.Assets.LoadAllWithLabelAsync<object>("Clip");
        var single = f.Assets.LoadAsync<object>("tone");
        Assert.Equal(0, built);
        var worker = new Thread(() => { foreach (var a in queued) a(); });
        worker.Start();
        // Joining first makes sure the build is finished, so a single frame is enough to complete
        // both handles.
        worker.Join();
        f.Frame();
        Assert.Equal(1, built);
        Assert.NotEqual(mainThread, builtOn);
        Assert.Equal(AssetStatus.Succeeded, group.Status);
        // The group and the single load must hand out the same object, not two equal ones.
        Assert.Same(single.Result, Assert.Single(group.Result!).Value);
        group.Release();
        // The group's claim is gone but the single handle still holds one; the unload callback
        // runs only when that one is released too.
        Assert.Equal(0, unloaded);
        single.Release();
        Assert.Equal(1, unloaded);
    }

    [Fact]
    public void BuiltAssetWhoseBuilderThrowsFailsAndLogsTheKey()
    {
        using var f = new AssetFixture();
        // The builder's exception must not escape from LoadAsync, even though the worker runs
        // inline; it turns into a failed handle and a log entry.
        f.Assets.RegisterBuilt<object>("broken", () => throw new InvalidOperationException("no samples"));
        var h = f.Assets.LoadAsync<object>("broken");
        f.Frame();
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.True(f.Log.HasError("broken"));
    }

    [Fact]
    public void RenderTargetIsBuiltOnceAndDestroyedWithTheLastHandle()
    {
        using var f = new AssetFixture();
        var made = 0;
        var destroyed = 0;
        f.Assets.RegisterRenderTarget("CharacterRender",
            () => { made++; return f.Graphics.CreateRenderTarget(256, 256); },
            rt => { destroyed++; f.Graphics.DestroyRenderTarget(rt); });
        var a = f.Assets.LoadAsync<RenderTarget>("CharacterRender");
        var b = f.Assets.LoadAsync<RenderTarget>("CharacterRender");
        // The creating function waits for the frame, and the two pending loads then share the one
        // target it returns.
        Assert.Equal(0, made);
        f.Frame();
        Assert.Equal(1, made);
        Assert.Same(a.Result, b.Result);
        Assert.Equal(256, a.Result!.Width);
        a.Release();
        Assert.Equal(0, destroyed);
        b.Release();
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void FolderScanAndManifestRegisterKeysByFileName()
    {
        using var f = new AssetFixture();
        f.Write("config/LevelConfig.json", "L");
        f.Write("config/AreaConfig.json", "A");
        f.Write("config/readme.txt", "not a table");
        f.Write("attacks/range/Circle.json", "C");
        f.Write("extra/x.json", "X");
        // An entry under "assets" names its key itself, while files under "folders" get their file
        // name without extension as key and take the folder's labels.
        f.Write("manifest.json", """
            {"assets":[{"key":"Extra","path":"extra/x.json","labels":["Misc"]}],
             "folders":[{"path":"attacks/range","labels":["RangeAttackFile"]}]}
            """);
        // Only the two JSON files count; readme.txt is skipped.
        Assert.Equal(2, f.Assets.RegisterFolder("config"));
        // One listed asset plus one file found in attacks/range make 2.
        Assert.Equal(2, f.Assets.LoadManifest("manifest.json"));
        Assert.True(f.Assets.Contains("LevelConfig"));
        Assert.True(f.Assets.Contains("AreaConfig"));
        Assert.False(f.Assets.Contains("readme"));
        Assert.Equal(["RangeAttackFile"], f.Assets.GetLabels("Circle"));
        Assert.Equal(["Misc"], f.Assets.GetLabels("Extra"));
        var h = f.Assets.LoadTextAsync("LevelConfig");
        f.Frame();
        Assert.Equal("L", h.Result!.Text);
    }

    /// <summary>
    /// The cases are a plain step upwards, a path that enters a folder and then climbs two levels,
    /// and an absolute path, which would replace the root if combined with it. Refusal comes at
    /// registration, before any file is read, and leaves no key behind.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("config/../../outside.json")]
    [InlineData("/etc/passwd")]
    public void PathsOutsideTheRootAreRefused(string path)
    {
        using var f = new AssetFixture();
        Assert.Throws<ArgumentException>(() => f.Assets.RegisterText("Evil", path));
        Assert.False(f.Assets.Contains("Evil"));
    }

    [Fact]
    public void DuplicateKeysAreRefused()
    {
        using var f = new AssetFixture();
        f.Assets.RegisterText("A", "a.json");
        // Keys are shared by all kinds of asset, so a template cannot take a key that a text
        // already has.
        Assert.Throws<ArgumentException>(() => f.Assets.RegisterTemplate("A", (s, p) => s.CreateObject("A", p)));
        f.Assets.RegisterText("a", "a.json"); // another key: case matters
        Assert.Equal(2, f.Assets.Count);
    }
}
