using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Surface settings of a draw: colour, emissive, blending, lighting and a few named float values that the shader reads
/// ("_FillProgress", "_Arc", "_FillAxis"). Materials are shared by reference; a change shows on every user.
/// </summary>
public sealed class Material
{
    /// <summary>Fill progress value name read by the indicator shader.</summary>
    public const string FillProgress = "_FillProgress";
    /// <summary>Arc value name read by the indicator shader: 1 − opening degrees / 360.</summary>
    public const string Arc = "_Arc";
    /// <summary>Fill direction value name: 0 radial, 1 along v.</summary>
    public const string FillAxis = "_FillAxis";

    private const int MaxFloats = 8;
    private readonly string[] floatNames = new string[MaxFloats];
    private readonly float[] floatValues = new float[MaxFloats];
    private int floatCount;
    private int renderQueue = -1;

    /// <summary>Creates a material.</summary>
    public Material(string name = "Material") => Name = name;

    /// <summary>Creates a material with a colour and blend mode.</summary>
    public Material(string name, Color color, BlendMode blend = BlendMode.Opaque)
    {
        Name = name;
        Color = color;
        Blend = blend;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; set; }

    /// <summary>Base colour (multiplied with vertex colours and the texture); its alpha is the material's opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Opacity; shorthand for the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Colour added after lighting (glows).</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Blend mode; also decides the default draw order.</summary>
    public BlendMode Blend { get; set; }

    /// <summary>False: colour shown as is, no light.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Draw both faces.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// Thins out (a fixed dither keeping about a third of the pixels) where it stands between the camera and the
    /// view's see-through focus, so walls and props never hide the hero. Opaque pass, no sorting needed.
    /// </summary>
    public bool SeeThrough { get; set; }

    /// <summary>Shader path.</summary>
    public ShaderKind Shader { get; set; }

    /// <summary>Optional texture (invalid: plain white).</summary>
    public TextureHandle Texture { get; set; }

    /// <summary>Texture coordinate offset (scrolling lasers).</summary>
    public System.Numerics.Vector2 TextureOffset { get; set; }

    /// <summary>Texture coordinate scale.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>
    /// Draw order group: lower first. Defaults to 2000 for opaque and 3000 for blended materials; ground shadows use 2500
    /// so they land on the ground before other transparent things.
    /// </summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : Blend == BlendMode.Opaque ? 2000 : 3000;
        set => renderQueue = value;
    }

    /// <summary>True when the material is drawn in the blended pass.</summary>
    public bool IsTransparent => Blend != BlendMode.Opaque;

    /// <summary>Sets a named float value.</summary>
    public void SetFloat(string name, float value)
    {
        for (var i = 0; i < floatCount; i++)
        {
            if (string.Equals(floatNames[i], name, StringComparison.Ordinal)) { floatValues[i] = value; return; }
        }
        if (floatCount == MaxFloats) throw new InvalidOperationException($"a material holds at most {MaxFloats} named values");
        floatNames[floatCount] = name;
        floatValues[floatCount] = value;
        floatCount++;
    }

    /// <summary>Reads a named float value, or <paramref name="fallback"/> when never set.</summary>
    public float GetFloat(string name, float fallback = 0f)
    {
        for (var i = 0; i < floatCount; i++)
        {
            if (string.Equals(floatNames[i], name, StringComparison.Ordinal)) return floatValues[i];
        }
        return fallback;
    }

    /// <summary>True when the named value was set.</summary>
    public bool HasFloat(string name)
    {
        for (var i = 0; i < floatCount; i++)
        {
            if (string.Equals(floatNames[i], name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>A copy with the same settings and values (for per-object changes).</summary>
    public Material Clone()
    {
        var m = new Material(Name)
        {
            Color = Color, Emissive = Emissive, Blend = Blend, Lit = Lit, DoubleSided = DoubleSided, Shader = Shader, SeeThrough = SeeThrough,
            Texture = Texture, TextureOffset = TextureOffset, TextureScale = TextureScale,
        };
        m.renderQueue = renderQueue;
        for (var i = 0; i < floatCount; i++) m.SetFloat(floatNames[i], floatValues[i]);
        return m;
    }

    /// <summary>A lit opaque material of one colour.</summary>
    public static Material Opaque(string name, Color color) => new(name, color);

    /// <summary>The soft dark disc under characters (use with <see cref="MeshBuilder.AddShadowBlob"/>).</summary>
    public static Material ShadowBlob() =>
        new("ShadowBlob", new Color(0, 0, 0, 0.45f), BlendMode.Transparent) { Lit = false, RenderQueue = 2500 };
}
