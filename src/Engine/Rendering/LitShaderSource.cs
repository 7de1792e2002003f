namespace Liyuan.Engine.Rendering;

/// <summary>GLSL 330 sources of the one world shader (standard lit/unlit path and the ground-indicator path).</summary>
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
        void main()
        {
            fragTexCoord = vertexTexCoord;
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
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord * uvScale + uvOffset);
            vec4 base = tex * colDiffuse * fragColor;
            if (mode > 0.5)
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
