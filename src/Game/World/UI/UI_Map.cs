/*
 * Builds and runs the world map window, from layout to the request to travel. Build creates the
 * picture and adds a UI_Map holding its parts; Init must then run before OnOpen, because it
 * resolves the services, collects the area points and wires the clicks. OnOpen refreshes the state
 * through UpdateInfo. A tap on a UI_Map_PortalButton goes to OpenPortalConfirm, which stores the
 * index that Portal later reads. Area points and fog tiles are indexed by area number, portal
 * buttons by row of areaPortalConfig, so the creation order in Build matters.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Content.World;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;

namespace Liyuan.Game.World.UI;

/// <summary>
/// The world map: every area as a tile of its ground (fogged ones veiled), the player's marker, the guide task's marker,
/// and one travel button per destination, usable once the destination is open; a tap asks for confirmation, the
/// confirmation travels there. The map is scrolled so that the current area is in the middle. Pauses the game.
/// </summary>
public sealed class UI_Map : UIBase
{
    public const string TitleText = "世界地图";
    public const string ConfirmFormat = "传送到「{0}」？";
    /// <summary>Map units per world unit.</summary>
    public const float MapScale = 2.6f;

    public UIRect content = null!;
    public UIRect playerPoint = null!;
    public UIRect taskPoint = null!;
    public UIRect areaPointRoot = null!;
    public UIRect protalButtonRoot = null!;
    /// <summary>
    /// Scales world X to map x and world Z to map y. Build places the tiles with MapScale itself,
    /// so changing only this value shifts the player's marker against the ground.
    /// </summary>
    public Vector2 playerPostionOffsetScale = new(MapScale, MapScale);
    public GameObject portalConfirmObject = null!;
    public UIButton portalConfirmButton = null!;
    public UIButton portalCancelButton = null!;
    public UILabel portalConfirmText = null!;
    public UIButton closeButton = null!;
    public List<UIRect> areaPoints = new();
    public List<UI_Map_PortalButton> portalButtons = new();
    public List<UIImage> fogTiles = new();
    /// <summary>
    /// Row of areaPortalConfig last asked about. The start value -1 becomes 4294967295 as uint, so
    /// Portal returns until a button has been tapped. Cancelling does not reset it.
    /// </summary>
    public int currentPortalIndex = -1;

    private AreaServices? areaServices;
    private AreaManager? areaManager;
    private GameManager? gameManager;
    private TaskServices? taskServices;
    private bool bound;

    public UI_Map()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    public AreaServices? Areas => areaServices;

    public override void Init()
    {
        base.Init();
        var launcher = GameLanuncher.Ins;
        // Each lookup falls back to null, and later code null-checks it. They stand before the
        // bound check, so a repeated Init refreshes them.
        areaServices = launcher.TryGetService<AreaServices>(out var a) ? a : null;
        taskServices = launcher.TryGetService<TaskServices>(out var t) ? t : null;
        areaManager = launcher.TryGetManager<AreaManager>(out var am) ? am : null;
        gameManager = launcher.TryGetManager<GameManager>(out var gm) ? gm : null;
        // The subscriptions below add up, so a second pass would make one tap run its handler
        // twice.
        if (bound) return;
        bound = true;
        areaPoints.Clear();
        // Child order must equal area order, which Build ensures by creating Area_0, Area_1 and so
        // on in sequence. A child without a UIRect is skipped and would move the later ones down
        // by one.
        for (var i = 0; i < areaPointRoot.Transform.ChildCount; i++)
            if (areaPointRoot.Transform.GetChild(i).GameObject.GetComponent<UIRect>() is { } r) areaPoints.Add(r);
        for (var i = 0; i < portalButtons.Count; i++) portalButtons[i].Init(i, this);
        closeButton.Clicked += CloseSelf;
        portalConfirmButton.Clicked += Portal;
        portalCancelButton.Clicked += ClosePortalConfirm;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // Portal and CloseSelf leave the question active, so it is hidden again at each opening.
        portalConfirmObject.SetActive(false);
        UpdateInfo();
    }

    /// <summary>Places the markers, centres the current area, refreshes the buttons and the fog veils.</summary>
    public void UpdateInfo()
    {
        // Falls back to playerTransform when there is no player object; with neither, the marker
        // stays where it is. Height is ignored: a player at X 10, Z -5 lands at (26, -13) with the
        // default scale.
        var player = gameManager?.player?.Transform ?? gameManager?.playerTransform;
        if (player != null)
            playerPoint.AnchoredPosition = new Vector2(player.Position.X * playerPostionOffsetScale.X, player.Position.Z * playerPostionOffsetScale.Y);
        var current = areaManager?.CurrentAreaIndex ?? 0;
        // Moving the content by the negated point brings that area to the view's centre: a point
        // at (52, -26) gives (-52, 26). The uint cast makes a negative index huge, so one
        // comparison rejects both ends and the old scroll stays.
        if ((uint)current < (uint)areaPoints.Count) content.AnchoredPosition = -areaPoints[current].AnchoredPosition;
        for (var i = 0; i < portalButtons.Count; i++) portalButtons[i].UpdateState();
        for (var i = 0; i < fogTiles.Count; i++) fogTiles[i].GameObject.SetActive(areaServices != null && !areaServices.AreaFogIsUnlock(i));
        // True only if a guide task is active, its id has a config row, and that row's area has a
        // point on the map. The chain stops at the first failure, so no later lookup runs on
        // missing data.
        var guiding = taskServices != null && taskServices.IsGuideTasking && taskServices.HasGuideTask
            && taskServices.GuideTaskConfigDic.TryGetValue(taskServices.GuideTask.id, out var cfg) && (uint)cfg.area < (uint)areaPoints.Count;
        taskPoint.GameObject.SetActive(guiding);
        // cfg is not definitely assigned outside the condition above, so the row is fetched again;
        // guiding being true means the key and the area index were found valid.
        if (guiding) taskPoint.AnchoredPosition = areaPoints[taskServices!.GuideTaskConfigDic[taskServices.GuideTask.id].area].AnchoredPosition;
    }

    /// <summary>A travel button was tapped: remember it and ask.</summary>
    public void OpenPortalConfirm(int index)
    {
        // Checked before anything is stored, so a refused tap leaves the earlier choice and the
        // box untouched.
        if (areaServices == null || (uint)index >= (uint)areaServices.areaPortalConfig.Count) return;
        currentPortalIndex = index;
        portalConfirmText.Text = string.Format(CultureInfo.InvariantCulture, ConfirmFormat, areaServices.areaPortalConfig[index].name);
        portalConfirmObject.SetActive(true);
    }

    public void ClosePortalConfirm() => portalConfirmObject.SetActive(false);

    /// <summary>Confirmed: close the map, switch to the destination's area and travel there.</summary>
    public void Portal()
    {
        if (areaServices == null || (uint)currentPortalIndex >= (uint)areaServices.areaPortalConfig.Count) return;
        var row = areaServices.areaPortalConfig[currentPortalIndex];
        CloseSelf();
        // Area and position come from the same row; each step is skipped on its own if its manager
        // is missing.
        areaManager?.SetArea(row.mapNumber);
        gameManager?.PlayerAreaPortal(row.position);
    }

    public void CloseSelf() => CloseWindows<UI_Map>();

    // ---- layout ----

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_Map), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panelSize = new Vector2(980, 640);
        var panel = f.CreatePanel(rect, "Panel", panelSize);
        f.CreateHeader(panel.UIRect, TitleText);
        var close = f.CreateCloseButton(panel.UIRect);

        var viewSize = new Vector2(930, 528);
        var view = f.CreateImage(panel.UIRect, "View", viewSize, Color.FromHex("#5E9CC9"));
        view.CornerRadius = 14f;
        view.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 22), viewSize);
        view.GameObject.AddComponent<UIMask>();
        // The sea around the world drifts slowly behind the map.
        if (context.UI != null)
            RawImageScroll.Build(f, view.UIRect, SeaTexture(context.UI.Graphics), new Vector2(5f, 4.6f), new Vector2(0.03f, 0.015f), context.UI.Graphics.ScreenSize);

        // Zero size and a centre anchor make this the map's origin: the centred children are
        // offset from world (0, 0), which UpdateInfo relies on when it negates an area point.
        var content = f.CreateRect(view.UIRect, "Content", Vector2.Zero);
        content.SetAnchor(UIAnchor.Center);
        var tiles = f.CreateRect(content, "Tiles", Vector2.Zero);
        tiles.SetAnchor(UIAnchor.Center);
        var areaRoot = f.CreateRect(content, "AreaPoints", Vector2.Zero);
        areaRoot.SetAnchor(UIAnchor.Center);
        // Side of one world cell in map units; the tiles are drawn 6 smaller, which leaves a gap
        // between adjacent cells.
        var tile = WorldLayout.CellSize * MapScale;
        var fogTiles = new List<UIImage>();
        for (var a = 0; a < WorldLayout.AreaCount; a++)
        {
            var c = WorldLayout.AreaCenter(a);
            var at = new Vector2(c.X * MapScale, c.Z * MapScale);
            var ground = f.CreateImage(tiles, "Tile_" + a, new Vector2(tile - 6, tile - 6), PieceLook.For(WorldLayout.PieceOf(a)).Ground);
            ground.CornerRadius = 10f;
            ground.RaycastTarget = false;
            ground.UIRect.Place(UIAnchor.Center, at, new Vector2(tile - 6, tile - 6));
            var label = f.CreateLabel(ground.UIRect, "Name", a == 0 ? "营地" : "区域" + a.ToString(CultureInfo.InvariantCulture), st.SmallSize, st.TextDark,
                HorizontalAlignment.Left, new Vector2(tile - 24, 30));
            label.UIRect.Place(UIAnchor.TopLeft, new Vector2(10, -6), new Vector2(tile - 24, 30));
            label.RaycastTarget = false;
            var fog = f.CreateImage(ground.UIRect, "Fog", Vector2.Zero, new Color(0.95f, 0.96f, 1f, 0.78f));
            fog.UIRect.Stretch();
            fog.CornerRadius = 10f;
            fog.RaycastTarget = false;
            // Added once per area in loop order, because UpdateInfo passes the list index to
            // AreaFogIsUnlock as the area number.
            fogTiles.Add(fog);
            var point = f.CreateRect(areaRoot, "Area_" + a, new Vector2(8, 8));
            point.Place(UIAnchor.Center, at, new Vector2(8, 8));
        }

        var buttonRoot = f.CreateRect(content, "PortalButtons", Vector2.Zero);
        buttonRoot.SetAnchor(UIAnchor.Center);
        var buttons = new List<UI_Map_PortalButton>();
        var portalRows = PortalRowsForLayout(context);
        for (var i = 0; i < portalRows.Count; i++)
        {
            // Clamped for placement only: a map number of -3 puts the button on area 0, while
            // Portal still passes the row's own number to SetArea.
            var c = WorldLayout.AreaCenter(Math.Clamp(portalRows[i].MapNumber, 0, WorldLayout.AreaCount - 1));
            var size = new Vector2(100, 40);
            var b = f.CreateButton(buttonRoot, "PortalButton_" + i, portalRows[i].Name, size, UIButtonKind.Primary);
            b.UIRect.Place(UIAnchor.Center, new Vector2(c.X * MapScale, c.Z * MapScale - 28), size);
            var label = UIFactory.LabelOf(b)!;
            label.FontSize = 18f;
            label.UIRect.Stretch(2, 2, 2, 2);
            buttons.Add(b.GameObject.AddComponent(new UI_Map_PortalButton { button = b }));
        }

        var task = f.CreateImage(content, "TaskPoint", new Vector2(34, 34), st.Accent);
        task.CornerRadius = 17f;
        task.RaycastTarget = false;
        task.UIRect.SetAnchor(UIAnchor.Center);
        var bang = f.CreateLabel(task.UIRect, "Mark", "!", 26f, st.TextLight);
        bang.RaycastTarget = false;
        var player = f.CreateImage(content, "PlayerPoint", new Vector2(26, 26), st.Primary);
        player.CornerRadius = 13f;
        player.OutlineWidth = 4f;
        player.OutlineColor = Color.White;
        player.RaycastTarget = false;
        player.UIRect.SetAnchor(UIAnchor.Center);

        var confirm = f.CreateRect(rect, "PortalConfirm", Vector2.Zero).Stretch();
        f.CreateOverlay(confirm, "Dim");
        var box = f.CreatePanel(confirm, "Box", new Vector2(520, 260));
        var text = f.CreateLabel(box.UIRect, "Text", "", st.BodySize, st.TextDark, size: new Vector2(460, 100));
        text.UIRect.Place(UIAnchor.Top, new Vector2(0, -36), new Vector2(460, 100));
        var bsize = new Vector2(180, st.ButtonHeight);
        var cancel = f.CreateButton(box.UIRect, "CancelButton", "取消", bsize, UIButtonKind.Neutral);
        cancel.UIRect.Place(UIAnchor.Bottom, new Vector2(-110, 28), bsize);
        var ok = f.CreateButton(box.UIRect, "ConfirmButton", "传送", bsize, UIButtonKind.Accent);
        ok.UIRect.Place(UIAnchor.Bottom, new Vector2(110, 28), bsize);
        confirm.GameObject.SetActive(false);

        // The references are set before the component is added, as Init uses them without null
        // checks.
        root.AddComponent(new UI_Map
        {
            content = content, playerPoint = player.UIRect, taskPoint = task.UIRect, areaPointRoot = areaRoot,
            protalButtonRoot = buttonRoot, portalConfirmObject = confirm.GameObject, portalConfirmButton = ok,
            portalCancelButton = cancel, portalConfirmText = text, closeButton = close, portalButtons = buttons, fogTiles = fogTiles,
        });
        return root;
    }

    // The buttons are screen content laid out from the destination table as loaded.
    private static List<(string Name, int MapNumber)> PortalRowsForLayout(GameContext context)
    {
        // Copies names and map numbers at build time, so rows added afterwards get no button.
        // HasInstance is asked before Ins is touched; without the launcher or the service the list
        // is empty and the map has no travel buttons.
        var rows = new List<(string, int)>();
        if (GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetService<AreaServices>(out var a))
            foreach (var r in a.areaPortalConfig) rows.Add((r.name, r.mapNumber));
        return rows;
    }

    private static TextureHandle SeaTexture(IGraphics2D g)
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            // w stays within 0 to 1: 0.5 plus or minus two terms of at most 0.25. The waves run
            // through whole periods across 64 pixels (two along x, three along y, one for x + y),
            // so opposite edges join without a seam when the texture repeats.
            var w = 0.5f + 0.25f * MathF.Sin(x * MathF.PI * 2f / n * 2f) * MathF.Cos(y * MathF.PI * 2f / n * 3f)
                + 0.25f * MathF.Sin((x + y) * MathF.PI * 2f / n);
            // Row by row, four bytes per pixel: x 1, y 1 starts at 260. With w at 0.5, as at pixel
            // (0, 0), the colour is 85, 155, 205. The channels span 70 to 100, 140 to 170 and 190
            // to 220, so no cast overflows.
            var i = (y * n + x) * 4;
            px[i] = (byte)(70 + 30 * w);
            px[i + 1] = (byte)(140 + 30 * w);
            px[i + 2] = (byte)(190 + 30 * w);
            px[i + 3] = 255;
        }
        return g.CreateTexture(n, n, px);
    }
}

/// <summary>A destination's button on the map.</summary>
public sealed class UI_Map_PortalButton : Behaviour
{
    public UIButton button = null!;
    /// <summary>
    /// Row in areaPortalConfig, not an area number; that is the row's mapNumber.
    /// </summary>
    public int index;
    private UI_Map? map;

    public void Init(int i, UI_Map ui_Map)
    {
        index = i;
        map = ui_Map;
        // Subscribes on each call, so it depends on UI_Map.Init calling it once behind its bound
        // flag.
        button.Clicked += Portal;
    }

    /// <summary>Usable while the index is within the table and the destination is open.</summary>
    public void UpdateState()
    {
        // The services are reached through the map, so before Init the map is null and the button
        // is disabled. The range check comes before the row is read.
        var areas = map?.Areas;
        button.Interactable = areas != null && (uint)index < (uint)areas.areaPortalConfig.Count && areas.AreaPortalIsOpen(areas.areaPortalConfig[index]);
    }

    /// <summary>
    /// Only raises the question; the travel happens in UI_Map.Portal after the confirm button.
    /// </summary>
    public void Portal() => map?.OpenPortalConfirm(index);
}
