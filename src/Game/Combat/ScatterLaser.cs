using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Combat;

/// <summary>
/// The look of a laser fan ("ScatterLaserEffect"): beams spread by the fan rule from the caster at height 0.5, each
/// cut where it meets a wall, with a spark where it ends, and a texture that scrolls along them.
/// </summary>
public sealed class ScatterLaser : Behaviour
{
    /// <summary>Layer 12, the walls, which stop the beams.</summary>
    public const int WallLayerMask = 4096;
    public const float MaxLength = 30f;

    public List<LineRenderer> lasers = new();
    /// <summary>The sparks at the beams' ends, one per beam.</summary>
    public List<CombatEffect> laserParticles = new();
    public Material? scatterLaserMaterial;
    public float scatterLaserScrollSpeed = 3f;
    public PoolMember? poolMember;
    public RaycastHit hit;
    public Vector3 rayOrigin, rayDirection;

    /// <summary>Shows <paramref name="count"/> beams over <paramref name="angle"/> degrees from where the effect stands.</summary>
    public void Init(float angle, float count)
    {
        poolMember ??= GetComponent<PoolMember>();
        if (scatterLaserMaterial != null && !scatterLaserMaterial.Texture.IsValid && !textureTried) MakeTexture(scatterLaserMaterial);
        var p = Transform.Position;
        rayOrigin = new Vector3(p.X, 0.5f, p.Z);
        var forward = Transform.Forward;
        var world = PhysicsWorld.Of(Scene);
        for (var i = 0; i < lasers.Count; i++)
        {
            var line = lasers[i];
            var spark = i < laserParticles.Count ? laserParticles[i] : null;
            var shown = i < count;
            line.Enabled = shown;
            if (!shown)
            {
                spark?.Stop();
                continue;
            }
            // One beam has no spread to divide: it runs straight ahead.
            var a = count > 1f ? SkillServices.FanAngle(angle, count, i) : 0f;
            rayDirection = Vector3.Transform(forward, MathUtil.Euler(0f, a, 0f));
            var end = world != null && world.Raycast(rayOrigin, rayDirection, MaxLength, out hit, WallLayerMask, includeTriggers: false)
                ? hit.Point
                : rayOrigin + rayDirection * MaxLength;
            line.SetPosition(0, rayOrigin);
            line.SetPosition(1, end);
            if (spark != null)
            {
                spark.Transform.Position = end;
                spark.Play();
            }
        }
    }

    private bool textureTried;

    // The stripes are made when the first beam fires, on the graphics the game draws with (none in logic-only runs).
    private void MakeTexture(Material material)
    {
        textureTried = true;
        var graphics = GameLanuncher.HasInstance ? GameLanuncher.Ins.Context.AssetRegistry.Graphics : null;
        if (graphics == null) return;
        const int w = 32, h = 4;
        var rgba = new byte[w * h * 4];
        for (var x = 0; x < w; x++)
        {
            // Bright pulses along the beam; the material's offset moves them toward its end.
            var pulse = 0.5f + 0.5f * MathF.Cos(x / (float)w * MathF.PI * 2f);
            var v = (byte)(255 * (0.35f + 0.65f * pulse * pulse));
            for (var y = 0; y < h; y++)
            {
                var i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        }
        var tex = graphics.CreateTexture(w, h, rgba);
        graphics.SetTextureRepeat(tex);
        material.Texture = tex;
    }

    protected override void Update()
    {
        if (scatterLaserMaterial == null) return;
        var offset = scatterLaserMaterial.TextureOffset;
        offset.X -= Time.DeltaTime * scatterLaserScrollSpeed;
        if (offset.X < -10f) offset.X += 10f;
        scatterLaserMaterial.TextureOffset = offset;
    }

    // Its pool member's lifetime ends the effect; whatever deactivates it, the beams collapse and the sparks stop.
    protected override void OnDisable() => Collapse();

    /// <summary>Collapses every beam to the origin point, stops the sparks and returns the effect to its pool.</summary>
    public void Recycle()
    {
        Collapse();
        if (poolMember != null) poolMember.Disable();
        else GameObject.SetActive(false);
    }

    private void Collapse()
    {
        for (var i = 0; i < lasers.Count; i++)
        {
            if (lasers[i].PositionCount < 2) continue;
            lasers[i].SetPosition(0, Vector3.Zero);
            lasers[i].SetPosition(1, Vector3.Zero);
        }
        for (var i = 0; i < laserParticles.Count; i++) laserParticles[i].Stop();
    }
}
