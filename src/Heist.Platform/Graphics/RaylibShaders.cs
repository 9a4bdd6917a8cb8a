namespace Heist.Platform.Graphics;

/// <summary>
/// The window backend's own small GLSL program: the lit surface shader (sun, sky and ground ambient, fog
/// towards the background).
/// </summary>
internal static class RaylibShaders
{
    // The light is worked out per vertex and passed flat: every mesh is flat-faced (one normal per triangle),
    // so a sun and a sky-and-ground ambient light each face evenly and this equals lighting each pixel, at a
    // fraction of the cost under a software rasteriser. Per pixel: texture, tint, the face's light and fog.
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
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragLight = mix(ambient + lightColor * diffuse, vec3(1.0), unlit);
            float d = length(viewPos - position) * fogDensity;
            fragFog = clamp(d * d, 0.0, 0.85);
            fragTexCoord = vertexTexCoord * tiling;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(albedo.rgb * fragLight, fogColor, fragFog), albedo.a);
        }
        """;
}
