using System.Text.Json;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Time;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Engine.Assets;

/// <summary>
/// Assets by key, loaded asynchronously. Every key is registered explicitly: text files under the assets root (one by
/// one, a folder scan, or a JSON manifest), object templates built in code, sprite sheets, and objects such as render
/// targets made by a registered builder. Keys are case-sensitive; a key may carry labels and
/// <see cref="LoadAllWithLabelAsync{T}"/> loads every asset with a label. Files are read on a worker thread; every
/// completion is posted to the main-thread dispatcher, so it arrives on the main thread on a later frame and never
/// inside the call that asked. Loads are reference counted per key: releasing the last handle unloads the asset.
/// A missing key or a failed load logs an error naming the key and fails the handle.
/// </summary>
public sealed class AssetService
{
    private readonly Dictionary<string, AssetEntry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AssetEntry>> labels = new(StringComparer.Ordinal);
    private readonly string root;
    private readonly Scene scene;
    private readonly MainThreadDispatcher dispatcher;
    private readonly ILogger logger;
    private IGraphics2D? graphics;
    private readonly Action<Action> worker;

    /// <summary>
    /// Creates the service. <paramref name="graphics"/> makes sprite-sheet textures (sheets fail to load without it);
    /// <paramref name="worker"/> runs file reads (the thread pool unless given).
    /// </summary>
    public AssetService(string rootDirectory, Scene scene, MainThreadDispatcher dispatcher, ILogger? logger = null,
        IGraphics2D? graphics = null, Action<Action>? worker = null)
    {
        ArgumentNullException.ThrowIfNull(rootDirectory);
        root = Path.GetFullPath(rootDirectory);
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        this.dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        this.logger = logger ?? NullLogger.Instance;
        this.graphics = graphics;
        this.worker = worker ?? (static work => ThreadPool.QueueUserWorkItem(static s => ((Action)s!)(), work));
    }

    /// <summary>A service for the host's scene, dispatcher and logging.</summary>
    public static AssetService Create(EngineHost host, string rootDirectory, IGraphics2D? graphics = null) =>
        new(rootDirectory, host.Scene, host.Dispatcher, host.LoggerFactory.CreateLogger("Assets"), graphics);

    /// <summary>Absolute assets root.</summary>
    public string RootDirectory => root;

    /// <summary>Registered keys.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// What sprite-sheet textures are made with; may be set after construction (a UI made later), and applies to
    /// sheets that finish loading afterwards. Null: sheets fail to load.
    /// </summary>
    public IGraphics2D? Graphics
    {
        get => graphics;
        set => graphics = value;
    }

    // ---------------------------------------------------------------- registration

    /// <summary>Registers a text file (path relative to the root, inside it).</summary>
    public void RegisterText(string key, string relativePath, params string[] labels)
    {
        var path = Resolve(relativePath);
        var e = NewEntry(key, labels, relativePath);
        e.WorkerLoad = () => new TextAsset(key, File.ReadAllText(path));
        Add(e);
    }

    /// <summary>Registers a file parsed off the main thread into <typeparamref name="T"/> (sounds, binary tables).</summary>
    public void RegisterFile<T>(string key, string relativePath, Func<byte[], T> parse, Action<T>? unload = null, params string[] labels) where T : class
    {
        ArgumentNullException.ThrowIfNull(parse);
        var path = Resolve(relativePath);
        var e = NewEntry(key, labels, relativePath);
        e.WorkerLoad = () => parse(File.ReadAllBytes(path));
        if (unload != null) e.Unload = v => unload((T)v);
        Add(e);
    }

    /// <summary>
    /// Registers every file of a folder (relative to the root, not its subfolders) matching
    /// <paramref name="searchPattern"/> as a text asset keyed by its file name without extension
    /// ("config/LevelConfig.json" → "LevelConfig"), in ordinal name order. Returns how many were added.
    /// </summary>
    public int RegisterFolder(string relativeFolder, string searchPattern = "*.json", params string[] labels)
    {
        var dir = Resolve(relativeFolder);
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"asset folder {relativeFolder} does not exist under {root}");
        var files = Directory.GetFiles(dir, searchPattern, SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(root, file);
            RegisterText(Path.GetFileNameWithoutExtension(file), rel, labels);
        }
        return files.Length;
    }

    /// <summary>
    /// Registers what a JSON manifest (relative to the root) lists:
    /// <c>{"assets":[{"key":"K","path":"config/K.json","labels":["L"]}],"folders":[{"path":"attacks/range","pattern":"*.json","labels":["RangeAttackFile"]}]}</c>.
    /// Returns how many keys were added.
    /// </summary>
    public int LoadManifest(string relativePath)
    {
        var path = Resolve(relativePath);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var added = 0;
        if (doc.RootElement.TryGetProperty("assets", out var assets))
        {
            foreach (var a in assets.EnumerateArray())
            {
                RegisterText(RequiredString(a, "key", relativePath), RequiredString(a, "path", relativePath), Labels(a));
                added++;
            }
        }
        if (doc.RootElement.TryGetProperty("folders", out var folders))
        {
            foreach (var f in folders.EnumerateArray())
            {
                var pattern = f.TryGetProperty("pattern", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "*.json";
                added += RegisterFolder(RequiredString(f, "path", relativePath), pattern, Labels(f));
            }
        }
        return added;
    }

    /// <summary>Registers an object template built in code: <paramref name="builder"/> makes one instance under a parent.</summary>
    public void RegisterTemplate(string key, Func<Scene, Transform?, GameObject> builder, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var e = NewEntry(key, labels, "template");
        e.MainThreadLoad = _ => new ObjectTemplate(key, scene, builder);
        Add(e);
    }

    /// <summary>
    /// Registers a sprite sheet: <paramref name="build"/> makes its pixels and rectangles off the main thread, then the
    /// texture is created on the main thread through the service's graphics; unloading destroys the texture.
    /// </summary>
    public void RegisterSpriteSheet(string key, Func<SpriteSheetData> build, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(build);
        var e = NewEntry(key, labels, "sprite sheet");
        e.WorkerLoad = build;
        e.MainThreadLoad = data => MakeSheet(key, (SpriteSheetData)data!);
        e.Unload = v => graphics?.DestroyTexture(((SpriteSheet)v).Texture);
        Add(e);
    }

    /// <summary>
    /// Registers an object built off the main thread by <paramref name="build"/> when first loaded (generated content
    /// such as synthesized sounds), given to <paramref name="unload"/> when its last handle is released.
    /// </summary>
    public void RegisterBuilt<T>(string key, Func<T> build, Action<T>? unload = null, params string[] labels) where T : class
    {
        ArgumentNullException.ThrowIfNull(build);
        var e = NewEntry(key, labels, "built " + typeof(T).Name);
        e.WorkerLoad = () => build() ?? throw new InvalidOperationException($"builder of {key} returned nothing");
        if (unload != null) e.Unload = v => unload((T)v);
        Add(e);
    }

    /// <summary>
    /// Registers an object made on the main thread when first loaded and given to <paramref name="destroy"/> (or
    /// disposed, when it is disposable) when its last handle is released.
    /// </summary>
    public void RegisterObject<T>(string key, Func<T> create, Action<T>? destroy = null, params string[] labels) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        var e = NewEntry(key, labels, typeof(T).Name);
        e.MainThreadLoad = _ => create() ?? throw new InvalidOperationException($"builder of {key} returned nothing");
        e.Unload = v =>
        {
            if (destroy != null) destroy((T)v);
            else (v as IDisposable)?.Dispose();
        };
        Add(e);
    }

    /// <summary>Registers a render target made by the renderer's builder (for example the character preview).</summary>
    public void RegisterRenderTarget(string key, Func<RenderTarget> create, Action<RenderTarget>? destroy = null, params string[] labels) =>
        RegisterObject(key, create, destroy, labels);

    // ---------------------------------------------------------------- look-ups

    /// <summary>True when the key is registered.</summary>
    public bool Contains(string key) => entries.ContainsKey(key);

    /// <summary>Labels of a key (empty when unknown).</summary>
    public IReadOnlyList<string> GetLabels(string key) => entries.TryGetValue(key, out var e) ? e.Labels : [];

    /// <summary>Keys carrying a label, in registration order.</summary>
    public IReadOnlyList<string> KeysWithLabel(string label)
    {
        if (!labels.TryGetValue(label, out var list)) return [];
        var keys = new string[list.Count];
        for (var i = 0; i < keys.Length; i++) keys[i] = list[i].Key;
        return keys;
    }

    /// <summary>True while the asset is loaded (some handle holds it).</summary>
    public bool IsLoaded(string key) => entries.TryGetValue(key, out var e) && e.State == AssetEntry.EntryState.Loaded;

    /// <summary>Handles currently holding the key (loading or loaded).</summary>
    public int RefCount(string key) => entries.TryGetValue(key, out var e) ? e.RefCount : 0;

    // ---------------------------------------------------------------- loading

    /// <summary>
    /// Loads the asset <paramref name="key"/> as <typeparamref name="T"/>. <paramref name="completed"/> runs once, on the
    /// main thread on a later frame, with the handle succeeded or failed. A key of another type fails the handle.
    /// </summary>
    public AssetHandle<T> LoadAsync<T>(string key, Action<AssetHandle<T>>? completed = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        var handle = new AssetHandle<T>(key, ReleaseClaim, completed);
        if (!entries.TryGetValue(key, out var e))
        {
            var message = "资源不存在: " + key;
            logger.LogError("资源不存在: {Key}", key);
            dispatcher.Post(() => handle.Fail(message));
            return handle;
        }
        Claim(e, handle);
        return handle;
    }

    /// <summary>Loads a text asset.</summary>
    public AssetHandle<TextAsset> LoadTextAsync(string key, Action<AssetHandle<TextAsset>>? completed = null) => LoadAsync(key, completed);

    /// <summary>Loads an object template (to make instances with <see cref="ObjectTemplate.Instantiate"/>).</summary>
    public AssetHandle<ObjectTemplate> LoadTemplateAsync(string key, Action<AssetHandle<ObjectTemplate>>? completed = null) => LoadAsync(key, completed);

    /// <summary>Loads a sprite sheet.</summary>
    public AssetHandle<SpriteSheet> LoadSpriteSheetAsync(string key, Action<AssetHandle<SpriteSheet>>? completed = null) => LoadAsync(key, completed);

    /// <summary>
    /// Loads every asset carrying <paramref name="label"/>, as (key, asset) pairs in registration order. The handle
    /// succeeds when all have loaded and fails (releasing the others) when any fails; a label no key carries fails it
    /// and logs the label. Releasing the handle releases every asset it holds.
    /// </summary>
    public AssetHandle<IReadOnlyList<KeyValuePair<string, T>>> LoadAllWithLabelAsync<T>(string label,
        Action<AssetHandle<IReadOnlyList<KeyValuePair<string, T>>>>? completed = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(label);
        var group = new AssetHandle<IReadOnlyList<KeyValuePair<string, T>>>(label, ReleaseGroup, completed);
        if (!labels.TryGetValue(label, out var list) || list.Count == 0)
        {
            var message = "没有资源带有标签: " + label;
            logger.LogError("没有资源带有标签: {Label}", label);
            dispatcher.Post(() => group.Fail(message));
            return group;
        }
        var inner = new List<AssetHandle<T>>(list.Count);
        group.Owner = inner;
        var remaining = list.Count;
        for (var i = 0; i < list.Count; i++)
        {
            // A registered key never completes inside LoadAsync, so the count is complete before the first completion.
            inner.Add(LoadAsync<T>(list[i].Key, _ =>
            {
                if (--remaining == 0) FinishGroup(group, inner);
            }));
        }
        return group;
    }

    /// <summary>
    /// Makes an instance of the template <paramref name="key"/> under <paramref name="parent"/> (a root object when null
    /// or destroyed meanwhile), on the main thread on a later frame. Releasing the handle destroys the instance and
    /// gives the template back.
    /// </summary>
    public AssetHandle<GameObject> InstantiateAsync(string key, Transform? parent = null, Action<AssetHandle<GameObject>>? completed = null)
    {
        var state = new InstanceState();
        var handle = new AssetHandle<GameObject>(key, ReleaseInstance, completed) { Owner = state };
        state.Template = LoadAsync<ObjectTemplate>(key, t =>
        {
            if (handle.IsReleased) return;
            if (t.Status != AssetStatus.Succeeded)
            {
                handle.Fail(t.Error ?? "template failed: " + key);
                return;
            }
            GameObject obj;
            try
            {
                obj = t.Result!.Instantiate(parent);
            }
            catch (Exception ex)
            {
                logger.LogError(ex, "实例化资源失败: {Key}", key);
                handle.Fail("实例化资源失败: " + key + " (" + ex.Message + ")");
                return;
            }
            state.Instance = obj;
            handle.Succeed(obj);
        });
        return handle;
    }

    /// <summary>Releases a handle (same as <see cref="AssetHandle.Release"/>); null is ignored.</summary>
    public void Release(AssetHandle? handle) => handle?.Release();

    // ---------------------------------------------------------------- internals

    private sealed class InstanceState
    {
        public AssetHandle<ObjectTemplate>? Template;
        public GameObject? Instance;
    }

    private void Claim(AssetEntry e, IEntryClaim claim)
    {
        claim.Owner = e;
        e.RefCount++;
        switch (e.State)
        {
            case AssetEntry.EntryState.Loaded:
                dispatcher.Post(() => Deliver(e, claim));
                break;
            case AssetEntry.EntryState.Loading:
                e.Waiters.Add(claim);
                break;
            default:
                e.State = AssetEntry.EntryState.Loading;
                e.Waiters.Add(claim);
                Start(e);
                break;
        }
    }

    private void Start(AssetEntry e)
    {
        if (e.WorkerLoad != null)
        {
            var load = e.WorkerLoad;
            worker(() =>
            {
                object? value = null;
                Exception? error = null;
                try
                {
                    value = load();
                }
                catch (Exception ex)
                {
                    error = ex;
                }
                dispatcher.Post(() => Finish(e, value, error));
            });
        }
        else
        {
            dispatcher.Post(() => Finish(e, null, null));
        }
    }

    private void Finish(AssetEntry e, object? value, Exception? error)
    {
        if (error == null && e.MainThreadLoad != null)
        {
            try
            {
                value = e.MainThreadLoad(value);
            }
            catch (Exception ex)
            {
                error = ex;
            }
        }
        if (error != null || value == null)
        {
            e.State = AssetEntry.EntryState.Unloaded;
            var reason = error?.Message ?? "nothing loaded";
            logger.LogError(error, "加载资源失败: {Key} ({Source}): {Reason}", e.Key, e.Source, reason);
            var message = "加载资源失败: " + e.Key + " (" + reason + ")";
            var failed = e.Waiters.ToArray();
            e.Waiters.Clear();
            foreach (var w in failed)
            {
                Drop(e, w);
                w.Reject(message);
            }
            return;
        }
        if (e.RefCount == 0)
        {
            // Every claim was released while loading: nothing wants it any more.
            e.State = AssetEntry.EntryState.Unloaded;
            SafeUnload(e, value);
            return;
        }
        e.Value = value;
        e.State = AssetEntry.EntryState.Loaded;
        var ready = e.Waiters.ToArray();
        e.Waiters.Clear();
        foreach (var w in ready) Deliver(e, w);
    }

    private void Deliver(AssetEntry e, IEntryClaim claim)
    {
        if (claim.IsReleased || e.State != AssetEntry.EntryState.Loaded) return;
        if (claim.TryDeliver(e.Value!)) return;
        var message = "资源类型不符: " + e.Key + " is " + e.Value!.GetType().Name;
        logger.LogError("资源类型不符: {Key} is {Type}", e.Key, e.Value.GetType().Name);
        Drop(e, claim);
        claim.Reject(message);
    }

    private void ReleaseClaim<T>(AssetHandle<T> handle) where T : class
    {
        if (handle.Owner is not AssetEntry e) return;
        e.Waiters.Remove(handle);
        Drop(e, handle);
    }

    private void Drop(AssetEntry e, IEntryClaim claim)
    {
        if (claim.Owner != e) return;
        claim.Owner = null;
        e.RefCount--;
        if (e.RefCount > 0 || e.State != AssetEntry.EntryState.Loaded) return;
        var value = e.Value!;
        e.Value = null;
        e.State = AssetEntry.EntryState.Unloaded;
        SafeUnload(e, value);
    }

    private void SafeUnload(AssetEntry e, object value)
    {
        if (e.Unload == null) return;
        try
        {
            e.Unload(value);
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "卸载资源失败: {Key}", e.Key);
        }
    }

    private static void FinishGroup<T>(AssetHandle<IReadOnlyList<KeyValuePair<string, T>>> group, List<AssetHandle<T>> inner) where T : class
    {
        if (group.IsReleased) return;
        string? error = null;
        foreach (var h in inner)
        {
            if (h.Status == AssetStatus.Succeeded) continue;
            error = h.Error;
            break;
        }
        if (error != null)
        {
            foreach (var h in inner) h.Release();
            group.Fail(error);
            return;
        }
        var result = new KeyValuePair<string, T>[inner.Count];
        for (var i = 0; i < inner.Count; i++) result[i] = new KeyValuePair<string, T>(inner[i].Key, inner[i].Result!);
        group.Succeed(result);
    }

    private static void ReleaseGroup<T>(AssetHandle<IReadOnlyList<KeyValuePair<string, T>>> group) where T : class
    {
        if (group.Owner is not List<AssetHandle<T>> inner) return;
        group.Owner = null;
        foreach (var h in inner) h.Release();
    }

    private void ReleaseInstance(AssetHandle<GameObject> handle)
    {
        if (handle.Owner is not InstanceState state) return;
        handle.Owner = null;
        state.Template?.Release();
        if (state.Instance is { IsDestroyed: false } obj) scene.Destroy(obj);
    }

    private SpriteSheet MakeSheet(string key, SpriteSheetData data)
    {
        if (graphics == null) throw new InvalidOperationException("no graphics to make the sheet's texture");
        var sprites = new Dictionary<string, SheetSprite>(data.Sprites.Count, StringComparer.Ordinal);
        foreach (var (name, _, _) in data.Sprites)
        {
            if (!sprites.TryAdd(name, null!)) throw new InvalidDataException($"sprite sheet {key} names {name} twice");
        }
        var texture = graphics.CreateTexture(data.Width, data.Height, data.Rgba);
        foreach (var (name, source, border) in data.Sprites) sprites[name] = new SheetSprite(name, texture, source, border);
        return new SpriteSheet(key, texture, sprites);
    }

    private AssetEntry NewEntry(string key, string[] entryLabels, string source)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (entries.ContainsKey(key)) throw new ArgumentException($"asset key {key} is already registered", nameof(key));
        return new AssetEntry(key, entryLabels.Length == 0 ? [] : (string[])entryLabels.Clone(), source);
    }

    private void Add(AssetEntry e)
    {
        entries.Add(e.Key, e);
        foreach (var label in e.Labels)
        {
            if (!labels.TryGetValue(label, out var list)) labels[label] = list = new List<AssetEntry>();
            if (!list.Contains(e)) list.Add(e);
        }
    }

    /// <summary>Maps a root-relative path to an absolute one and refuses anything that leaves the root.</summary>
    private string Resolve(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        if (Path.IsPathRooted(relativePath)) throw new ArgumentException($"asset path {relativePath} must be relative to the assets root", nameof(relativePath));
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) && full != root)
            throw new ArgumentException($"asset path {relativePath} leaves the assets root", nameof(relativePath));
        return full;
    }

    private static string RequiredString(JsonElement e, string name, string manifest) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s
            : throw new InvalidDataException($"manifest {manifest}: an entry lacks \"{name}\"");

    private static string[] Labels(JsonElement e)
    {
        if (!e.TryGetProperty("labels", out var l) || l.ValueKind != JsonValueKind.Array) return [];
        var result = new List<string>();
        foreach (var x in l.EnumerateArray())
        {
            if (x.ValueKind == JsonValueKind.String) result.Add(x.GetString()!);
        }
        return result.ToArray();
    }
}
