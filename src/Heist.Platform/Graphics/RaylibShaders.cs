namespace Heist.Platform.Graphics;

/// <summary>
/// The window backend's own small GLSL programs: the lit surface shader (sun, sky and ground ambient, a soft
/// highlight, faceted normals for the low-poly look, fog towards the background) and the round mask used by
/// the minimap and round panels.
/// </summary>
internal static class RaylibShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (albedo.a < 0.02) discard;
            vec3 n = normalize(fragNormal);
            // One normal per face: the clean, faceted look of low-poly art.
            vec3 facet = cross(dFdx(fragPosition), dFdy(fragPosition));
            if (dot(facet, facet) > 1e-12) { facet = normalize(facet); n = dot(facet, n) < 0.0 ? -facet : facet; }
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 v = normalize(viewPos - fragPosition);
            float highlight = pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.10 * diffuse;
            vec3 lit = albedo.rgb * (ambient + lightColor * diffuse) + lightColor * highlight;
            vec3 c = mix(lit, albedo.rgb, unlit);
            float d = length(viewPos - fragPosition) * fogDensity;
            c = mix(c, fogColor, clamp(1.0 - exp(-d * d), 0.0, 1.0));
            finalColor = vec4(c, albedo.a);
        }
        """;

    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string RoundFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float r = length(p);
            float edge = fwidth(r);
            float inside = 1.0 - smoothstep(1.0 - edge, 1.0, r);
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * inside);
        }
        """;
}
