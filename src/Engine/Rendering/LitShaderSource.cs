namespace Liyuan.Engine.Rendering;

/// <summary>
/// GLSL 330 sources of the world programs. A software rasteriser pays for every instruction on every covered pixel,
/// so each path is its own program: the plain lit/unlit path (with and without a texture), the see-through variant
/// and the ground indicator. The scene's normals are flat per face, so the light is worked out per vertex; the plain
/// path works out its whole colour there, which is the same on every pixel of a face. Every program reports the
/// vertex's height above <c>clipHeight</c> as clip distance 0, which cuts the world off under a ground drawn as a
/// backdrop (see <see cref="RaylibGraphics.DrawBackdrop"/>) and is ignored while that clip is off.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>Which world program a draw uses.</summary>
    public enum Program
    {
        /// <summary>Lit or unlit, no texture: colour × vertex colour × shade + emissive, all per vertex.</summary>
        Plain,
        /// <summary>As <see cref="Plain"/>, times the texture (with offset and scale).</summary>
        Textured,
        /// <summary>The textured path with the dithered cut along the eye's line of sight.</summary>
        SeeThrough,
        /// <summary><see cref="SeeThrough"/> without a texture (walls and props are plain colours).</summary>
        SeeThroughPlain,
        /// <summary>The ground indicator (sector and fill).</summary>
        Indicator,
    }

    public const int ProgramCount = 5;

    public static string Vertex(Program p)
    {
        // PERF: the ground and most of the world are plain faces of one colour and one shade each: colour, light and
        // emissive are all known at the corners, so the rasteriser interpolates one colour instead of a colour and a
        // shade, and the pixel does no arithmetic.
        if (p == Program.Plain) return """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            in vec4 vertexColor;
            uniform mat4 mvp;
            uniform mat4 matModel;
            uniform mat4 matNormal;
            uniform float clipHeight;
            uniform vec3 lightDir;
            uniform vec3 lightColor;
            uniform vec3 ambientColor;
            uniform float lit;
            uniform vec4 colDiffuse;
            uniform vec3 emissive;
            out vec4 fragColor;
            void main()
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                float ndl = max(dot(n, -lightDir), 0.0);
                vec3 shade = mix(vec3(1.0), ambientColor + lightColor * ndl, lit);
                vec4 base = colDiffuse * vertexColor;
                fragColor = vec4(base.rgb * shade + emissive, base.a);
                gl_ClipDistance[0] = (matModel * vec4(vertexPosition, 1.0)).y - clipHeight;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;
        var see = p is Program.SeeThrough or Program.SeeThroughPlain;
        var world = see ? "out vec3 fragWorld;" : "";
        var worldSet = see ? "fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));" : "";
        // The indicator is unlit and needs no shade; the others get ambient + light × N·L, or 1 when unlit.
        var shade = p == Program.Indicator ? "" : """
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float ndl = max(dot(n, -lightDir), 0.0);
            fragShade = mix(vec3(1.0), ambientColor + lightColor * ndl, lit);
            """;
        return $$"""
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec3 vertexNormal;
            in vec4 vertexColor;
            uniform mat4 mvp;
            uniform mat4 matModel;
            uniform mat4 matNormal;
            uniform float clipHeight;
            uniform vec3 lightDir;
            uniform vec3 lightColor;
            uniform vec3 ambientColor;
            uniform float lit;
            out vec2 fragTexCoord;
            out vec4 fragColor;
            out vec3 fragShade;
            {{world}}
            void main()
            {
                fragTexCoord = vertexTexCoord;
                fragColor = vertexColor;
                fragShade = vec3(1.0);
                {{worldSet}}
                {{shade}}
                gl_ClipDistance[0] = (matModel * vec4(vertexPosition, 1.0)).y - clipHeight;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;
    }

    public static string Fragment(Program p) => p switch
    {
        Program.Plain => """
            #version 330
            in vec4 fragColor;
            out vec4 finalColor;
            void main()
            {
                finalColor = fragColor;
            }
            """,
        Program.Textured => """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            in vec3 fragShade;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 emissive;
            uniform vec2 uvOffset;
            uniform vec2 uvScale;
            out vec4 finalColor;
            void main()
            {
                vec4 base = texture(texture0, fragTexCoord * uvScale + uvOffset) * colDiffuse * fragColor;
                finalColor = vec4(base.rgb * fragShade + emissive, base.a);
            }
            """,
        Program.SeeThrough => SeeThroughFragment(textured: true),
        Program.SeeThroughPlain => SeeThroughFragment(textured: false),
        _ => """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 emissive;
            uniform vec2 uvOffset;
            uniform vec2 uvScale;
            uniform float fillProgress;
            uniform float arcValue;
            uniform float fillAxis;
            out vec4 finalColor;
            void main()
            {
                vec4 base = texture(texture0, fragTexCoord * uvScale + uvOffset) * colDiffuse * fragColor;
                // A sector cut by the arc value and a fill that grows with the progress.
                vec2 d = fragTexCoord - vec2(0.5);
                float r = length(d) * 2.0;
                float opening = clamp(1.0 - arcValue, 0.0, 1.0) * 3.14159265;
                float ang = abs(atan(d.x, d.y));
                if (fillAxis < 0.5 && (r > 1.0 || ang > opening + 0.0001)) discard;
                float along = fillAxis < 0.5 ? r : fragTexCoord.y;
                float filled = along <= fillProgress ? 1.0 : 0.0;
                float rim = fillAxis < 0.5 ? smoothstep(0.9, 0.97, r) : 0.0;
                float a = base.a * (0.28 + 0.42 * filled + 0.5 * rim);
                finalColor = vec4(base.rgb + emissive, clamp(a, 0.0, 1.0));
            }
            """,
    };

    // PERF: a texture fetch on every pixel of every wall and prop costs real time on a software rasteriser; with no
    // texture the plain variant leaves it out (the white texture it would sample multiplies by exactly 1).
    private static string SeeThroughFragment(bool textured)
    {
        var sampler = textured ? "uniform sampler2D texture0;" : "";
        var baseColor = textured
            ? "vec4 base = texture(texture0, fragTexCoord * uvScale + uvOffset) * colDiffuse * fragColor;"
            : "vec4 base = colDiffuse * fragColor;";
        return $$"""
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            in vec3 fragShade;
            in vec3 fragWorld;
            {{sampler}}
            uniform vec4 colDiffuse;
            uniform vec3 emissive;
            uniform vec2 uvOffset;
            uniform vec2 uvScale;
            uniform vec3 seeEye;
            uniform vec4 seeFocus;
            out vec4 finalColor;
            void main()
            {
                // Inside the line of sight from the eye to the focus, short of the focus itself, keep a third of the
                // pixels (4x4 ordered dither), fading back to whole at the sight line's rim.
                vec3 ab = seeFocus.xyz - seeEye;
                float t = dot(fragWorld - seeEye, ab) / max(dot(ab, ab), 1e-4);
                float d = distance(fragWorld, seeEye + ab * clamp(t, 0.0, 1.0));
                if (seeFocus.w > 0.0 && t < 0.97 && d < seeFocus.w)
                {
                    ivec2 p = ivec2(gl_FragCoord.xy) & 3;
                    int x = p.x ^ p.y;
                    float th = (float(((x & 1) << 3) | ((p.y & 1) << 2) | (x & 2) | ((p.y >> 1) & 1)) + 0.5) / 16.0;
                    float keep = mix(0.34, 1.0, smoothstep(0.75, 1.0, d / seeFocus.w));
                    if (th > keep) discard;
                }
                {{baseColor}}
                finalColor = vec4(base.rgb * fragShade + emissive, base.a);
            }
            """;
    }
}
