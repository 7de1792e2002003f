namespace Liyuan.Engine.Rendering;

/// <summary>GLSL 330 sources of the one world shader (standard lit/unlit path, the see-through variant and the ground-indicator path).</summary>
internal static class LitShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emissive;
        uniform float lit;
        uniform float mode;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform float fillProgress;
        uniform float arcValue;
        uniform float fillAxis;
        uniform vec3 seeEye;
        uniform vec4 seeFocus;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord * uvScale + uvOffset);
            vec4 base = tex * colDiffuse * fragColor;
            if (mode > 1.5)
            {
                // See-through: inside the line of sight from the eye to the focus, short of the focus itself, keep
                // a third of the pixels (4x4 ordered dither), fading back to whole at the sight line's rim.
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
            }
            else if (mode > 0.5)
            {
                // Ground indicator: a sector cut by the arc value and a fill that grows with the progress.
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
                return;
            }
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 shade = ambientColor + lightColor * ndl;
            vec3 rgb = mix(base.rgb, base.rgb * shade, lit) + emissive;
            finalColor = vec4(rgb, base.a);
        }
        """;
}
