using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Combat;

/// <summary>
/// The ground marker of a skill that is winding up: placed, sized, and filled from 0 to 1 over the wind-up; it returns
/// itself to its pool when full. Kinds: disc, arrow (rectangle), arc (sector) and a fan of lines.
/// </summary>
public sealed class SkillIndicators : Behaviour
{
    /// <summary>Material value of the fill, 0 to 1.</summary>
    public static readonly string FillProgress = Material.FillProgress;

    /// <summary>Material value of the arc's closed share, 1 − angle ÷ 360.</summary>
    public static readonly string Angle = Material.Arc;

    public PoolMember? poolMember;
    public Transform? shaderRoot;
    /// <summary>The filled shape's material, shared by every copy of the kind.</summary>
    public Material? material;
    public Transform? scatterLinesRoot;
    /// <summary>The arc face's own material, when the kind has one.</summary>
    public Material? arc_F;
    public Transform? arc_L, arc_R;
    public int loopWarningCount = 3;
    public int scatterLinesLayerMask;
    public List<Transform> arrowRoots = new();
    public float progress;
    public CallBack? onUpdateCB;
    /// <summary>The caster whose death cuts the skill short (the skill service's update check).</summary>
    public BiologyBase? caster;
    /// <summary>When the caster dies: true completes its skill as well, false only takes the marker away.</summary>
    public bool completeOnCasterDeath = true;
    private float duration;

    /// <summary>
    /// Counts the marker's uses; an owner that keeps a marker past its fill compares it with the value it saw at
    /// <see cref="Init"/>, so it never moves a marker that came back to the pool and went to someone else.
    /// </summary>
    public int UseCount { get; private set; }
    private bool filling;

    /// <summary>Places the marker on the ground at <paramref name="pos"/> facing <paramref name="dir"/> and starts the fill.</summary>
    public void Init(Vector3 pos, Vector3 dir, float duration, CallBack? onUpdate)
    {
        poolMember ??= GetComponent<PoolMember>();
        Transform.Position = new Vector3(pos.X, 0f, pos.Z);
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(flat);
        onUpdateCB = onUpdate;
        caster = null;
        completeOnCasterDeath = true;
        UseCount++;
        progress = 0f;
        material?.SetFloat(FillProgress, 0f);
        if (scatterLinesRoot != null && arrowRoots.Count != scatterLinesRoot.ChildCount)
        {
            arrowRoots.Clear();
            for (var i = 0; i < scatterLinesRoot.ChildCount; i++) arrowRoots.Add(scatterLinesRoot.GetChild(i));
        }
        StartProgress(duration);
    }

    /// <summary>
    /// As <see cref="Init"/>, with the skill service's check at every step: when <paramref name="owner"/> has died the
    /// marker recycles itself and completes the owner's skill.
    /// PERF: a field instead of a callback capturing caster and marker, which would be allocated for every skill.
    /// </summary>
    public void InitForCaster(Vector3 pos, Vector3 dir, float duration, BiologyBase owner, bool completeSkill = true)
    {
        Init(pos, dir, 1f, null);
        caster = owner;
        completeOnCasterDeath = completeSkill;
        StartProgress(duration);
    }

    /// <summary>Fills from 0 to 1 in <paramref name="duration"/> seconds; a duration of 0 fills and recycles at once.</summary>
    public void StartProgress(float duration)
    {
        filling = false;
        progress = 0f;
        this.duration = duration;
        if (duration <= 0f)
        {
            Step(1f);
            if (GameObject.ActiveSelf) Recycle();
            return;
        }
        filling = true;
    }

    protected override void Update()
    {
        if (!filling) return;
        var next = progress + Time.DeltaTime / duration;
        if (next >= 1f)
        {
            filling = false;
            Step(1f);
            if (GameObject.ActiveSelf) Recycle();
            return;
        }
        Step(next);
    }

    private void Step(float value)
    {
        progress = value;
        onUpdateCB?.Invoke();
        if (caster != null && caster.isDeath)
        {
            var owner = caster;
            var complete = completeOnCasterDeath;
            filling = false;
            Recycle();
            if (complete) owner.OnSkillComplete();
            return;
        }
        material?.SetFloat(FillProgress, progress);
    }

    /// <summary>Box mode stretches the shape ahead of the caster; otherwise it scales in place.</summary>
    public void SetScale(Vector3 scale, bool isBox)
    {
        if (shaderRoot != null)
        {
            if (isBox)
            {
                shaderRoot.LocalPosition = new Vector3(0f, 0f, scale.Z / 2f);
                shaderRoot.LocalScale = new Vector3(scale.X, scale.Z, 1f);
            }
            else
            {
                shaderRoot.LocalScale = scale;
            }
        }
        if (arc_L != null && arc_R != null)
        {
            arc_L.LocalScale = scale;
            arc_R.LocalScale = scale;
        }
    }

    /// <summary>Opening of the arc in degrees: the closed share goes to the material, the edges turn to ±half.</summary>
    public void SetAngle(float value)
    {
        var arc = 1f - value / 360f;
        material?.SetFloat(Angle, arc);
        arc_F?.SetFloat(Angle, arc);
        if (arc_L != null) arc_L.LocalRotation = MathUtil.Euler(0f, -value / 2f, 0f);
        if (arc_R != null) arc_R.LocalRotation = MathUtil.Euler(0f, value / 2f, 0f);
    }

    /// <summary>Degrees line <paramref name="i"/> of a fan turns from the marker's facing.</summary>
    public static float LineAngle(float angle, float count, int i) =>
        angle == 360f ? angle / count * i - angle / 2f : angle / (count - 1f) * i - angle / 2f;

    /// <summary>Shows <paramref name="count"/> lines over <paramref name="angle"/> degrees, each cut where a wall stops it.</summary>
    public void SetScatterLinesIndicators(float angle, float count)
    {
        var world = PhysicsWorld.Of(Scene);
        var forward = Transform.Forward;
        var origin = new Vector3(Transform.Position.X, 0.5f, Transform.Position.Z);
        for (var i = 0; i < arrowRoots.Count; i++)
        {
            var line = arrowRoots[i];
            var shown = i < count;
            line.GameObject.SetActive(shown);
            if (!shown || count <= 1f) continue;
            var dir = Vector3.Transform(forward, MathUtil.Euler(0f, LineAngle(angle, count, i), 0f));
            line.Rotation = MathUtil.LookRotation(dir);
            if (world != null && world.Raycast(origin, dir, 30f, out var hit, scatterLinesLayerMask))
                line.LocalScale = new Vector3(1f, 1f, hit.Distance);
        }
    }

    /// <summary>Stops the fill, parks the marker at height 50 and returns it to its pool.</summary>
    public void Recycle()
    {
        filling = false;
        onUpdateCB = null;
        caster = null;
        Transform.Position = new Vector3(0f, 50f, 0f);
        if (poolMember != null) poolMember.Disable();
        else GameObject.SetActive(false);
    }
}
