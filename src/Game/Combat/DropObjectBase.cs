using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;

namespace Liyuan.Game.Combat;

/// <summary>
/// A coin, gem or item lying where a monster died: it waits, jumps when claimed, flies into the player and credits the
/// profile; an unclaimed drop expires (or, with auto pick-up, is claimed when its ground time ends).
/// </summary>
public sealed class DropObjectBase : Behaviour
{
    public const float FlySpeed = 10f;

    /// <summary>An icon picture is scaled so its width is this many sheet pixels, whatever size it was painted at.</summary>
    public const float IconPixelWidth = 148f;

    /// <summary>Sheet pixels per world unit of a lying icon picture.</summary>
    public const float IconPixelsPerUnit = 160f;

    public PoolMember? poolMember;
    /// <summary>The template's trail; found on the first drop when not set.</summary>
    public TrailRenderer? trailRenderer;
    /// <summary>The camera-facing picture of an item's icon; the icon node's crate shows while it has none.</summary>
    public Billboard? spriteRenderer;
    public GameObject? gamRoot, goldeRoot, spriteRoot;
    public Transform? modleRoot;
    public float delayTime = 1f;
    public float jumpHigh = 2f;
    public float doDuration = 0.5f;
    public GameObject? currentItemModle;
    public bool isJumped;
    public bool isJumping;
    public float pickeduUpRange = 8f;
    public float lifeTime;
    public float currentLifeTime;
    public float currentDelayTime;
    public int itemID;
    public int itemAmout;
    public Vector3 dirction;
    public bool isGold;
    public bool isGam;
    public bool isPickeduUp;
    public bool isAutoPickUp;
    public bool isInited;
    public ItemConfig? itemConfig;
    public Transform? playerTr;
    public UserDataServices? userDataServices;
    public GameServices? gameServices;
    public ItemServices? itemServices;
    public AssetServices? assetServices;
    /// <summary>Draws the scatter offsets; replaced by tests.</summary>
    public Random random = new();
    private float jumpFrom;
    private float jumpElapsed;
    private int modelVersion;

    /// <summary>Drops collected since start; read by the fight probe.</summary>
    public int CollectedCount { get; private set; }

    /// <summary>Drops <paramref name="amout"/> of <paramref name="id"/> near <paramref name="pos"/>.</summary>
    public void Init(Vector3 pos, int id, int amout)
    {
        if (!isInited)
        {
            isInited = true;
            var launcher = GameLanuncher.Ins;
            userDataServices = GameLanuncher.Of(Scene)?.TryGetService<UserDataServices>();
            gameServices = GameLanuncher.Of(Scene)?.TryGetService<GameServices>();
            itemServices = GameLanuncher.Of(Scene)?.TryGetService<ItemServices>();
            assetServices = GameLanuncher.Of(Scene)?.TryGetService<AssetServices>();
            poolMember ??= GetComponent<PoolMember>();
            trailRenderer ??= GetComponent<TrailRenderer>();
            playerTr = Scene.FindObjectOfType<Player>()?.Transform;
            lifeTime = launcher.GetGlobalValue(10008);
            isAutoPickUp = launcher.GetGlobalValue(10009) == 1f;
            pickeduUpRange = launcher.GetGlobalValue(10010);
        }
        Enabled = true;
        currentLifeTime = lifeTime;
        var a = random.NextSingle() * 2f - 1f;
        var b = random.NextSingle() * 2f - 1f;
        Transform.Position = new Vector3(pos.X + a, 0f, pos.Z + b);
        trailRenderer?.Clear();
        currentDelayTime = delayTime;
        itemID = id;
        itemAmout = amout;
        isGold = id == 1;
        isGam = id == 2;
        goldeRoot?.SetActive(isGold);
        gamRoot?.SetActive(isGam);
        spriteRoot?.SetActive(!isGold && !isGam);
        if (!isGold && !isGam)
        {
            itemConfig = itemServices?.GetItemConfig(id);
            if (itemConfig != null) LoadItemModle(FallingKey(itemConfig));
            else ShowIcon(null);
        }
        isPickeduUp = playerTr != null && Vector3.Distance(Transform.Position, playerTr.Position) <= pickeduUpRange;
        isJumped = false;
        isJumping = false;
    }

    // PERF: the key of an item's lying model is built once per item for every pick-up copy (kept by the item
    // service), not at every drop nor once per copy.
    private string FallingKey(ItemConfig item) =>
        itemServices != null ? itemServices.FallingKey(item) : item.icon + GameLanuncher.String_DropEquipSuffix;

    /// <summary>Loads the item's model lying in the world; without one the icon look stays.</summary>
    public void LoadItemModle(string assetName)
    {
        ReleaseItemModle();
        // No location for the key: the icon look stays with the item's picture, and nothing is requested. A pooled drop
        // may still hold the last item's picture, so it is cleared while a model is on its way.
        var hasModel = GameLanuncher.Ins.Context.AssetRegistry.Contains(assetName);
        ShowIcon(hasModel || itemConfig == null ? null : assetServices?.GetDynamicSprite(itemConfig.icon, false));
        if (!hasModel) return;
        LoadRegisteredItemModle(assetName, ++modelVersion);
    }

    // PERF: kept apart so the load callback's closure is only made when a model really loads; declared in the caller
    // it would be allocated at every drop, model or not.
    private void LoadRegisteredItemModle(string assetName, int version)
    {
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(assetName, modleRoot ?? Transform, loaded =>
        {
            if (loaded == null) return;
            if (version != modelVersion || IsDestroyed)
            {
                loaded.Scene.Destroy(loaded);
                return;
            }
            spriteRoot?.SetActive(false);
            currentItemModle = loaded;
            loaded.Transform.LocalPosition = Vector3.Zero;
        });
    }

    /// <summary>Shows <paramref name="sprite"/> on the picture, or the crate when the sheet has no such picture.</summary>
    private void ShowIcon(UISprite? sprite)
    {
        var crate = spriteRoot?.GetComponent<BatchedMeshRenderer>();
        var shown = sprite != null && sprite.Texture.IsValid && sprite.Source.Width > 0f;
        if (crate != null) crate.Enabled = !shown;
        if (spriteRenderer == null) return;
        spriteRenderer.Enabled = shown;
        if (!shown) return;
        var scale = IconPixelWidth / sprite!.Source.Width;
        spriteRenderer.Texture = sprite.Texture;
        spriteRenderer.Source = sprite.Source;
        spriteRenderer.Size = new Vector2(sprite.Source.Width, sprite.Source.Height) * (scale / IconPixelsPerUnit);
    }

    public void ReleaseItemModle()
    {
        modelVersion++;
        if (currentItemModle != null && !currentItemModle.IsDestroyed) currentItemModle.Scene.Destroy(currentItemModle);
        currentItemModle = null;
    }

    protected override void Update()
    {
        if (GamePaused()) return;
        var dt = Time.DeltaTime;
        if (currentDelayTime > 0f) currentDelayTime -= dt;
        else if (isPickeduUp && !isJumped && !isJumping) ObjectJump();
        if (isJumping && !isJumped) StepJump(dt);
        if (!isPickeduUp)
        {
            if (playerTr != null && Vector3.Distance(Transform.Position, playerTr.Position) <= pickeduUpRange)
            {
                isPickeduUp = true;
            }
            else
            {
                currentLifeTime -= dt;
                if (currentLifeTime <= 0f)
                {
                    if (isAutoPickUp) isPickeduUp = true;
                    else
                    {
                        Recycle(false);
                        return;
                    }
                }
            }
        }
        if (isPickeduUp && isJumped && playerTr != null)
        {
            dirction = playerTr.Position - Transform.Position;
            var d = dirction.Length();
            if (d < 0.5f)
            {
                Recycle(true);
                return;
            }
            Transform.Position += dirction / d * (FlySpeed * Math.Clamp(d, 1f, 2f) * dt);
        }
    }

    /// <summary>Starts the jump to <see cref="jumpHigh"/>.</summary>
    public void ObjectJump()
    {
        isJumping = true;
        jumpFrom = Transform.Position.Y;
        jumpElapsed = 0f;
        if (doDuration <= 0f) FinishJump();
    }

    private void StepJump(float dt)
    {
        jumpElapsed += dt;
        var t = MathF.Min(jumpElapsed / doDuration, 1f);
        var p = Transform.Position;
        p.Y = jumpFrom + (jumpHigh - jumpFrom) * t;
        Transform.Position = p;
        if (t >= 1f) FinishJump();
    }

    private void FinishJump()
    {
        var p = Transform.Position;
        p.Y = jumpHigh;
        Transform.Position = p;
        isJumped = true;
    }

    /// <summary>Ends the drop, crediting it to the profile when <paramref name="give"/>.</summary>
    public void Recycle(bool give)
    {
        if (give)
        {
            CollectedCount++;
            userDataServices?.AddorSubResource(itemID, (long)itemAmout);
            PlaySound(9);
            GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>()?.player?.pickUpEffect?.Play();
        }
        ReleaseItemModle();
        if (poolMember != null) poolMember.Disable();
        else GameObject.SetActive(false);
        Enabled = false;
    }

    private bool GamePaused() => GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>() is { GamePause: true };

    private void PlaySound(int id)
    {
        var audio = GameLanuncher.Of(Scene)?.TryGetManager<AudioManager>();
        if (gameServices != null && audio != null) audio.PlaySource(gameServices.GetAudioClipName(id));
    }
}
