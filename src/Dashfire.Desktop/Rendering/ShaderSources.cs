namespace Dashfire.Desktop.Rendering;

/// <summary>The GLSL of our three shaders. Attribute and uniform names are raylib's defaults, so its mesh calls bind them.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Lit, fogged, flat-shaded surfaces: one key light, hemisphere-tinted ambient, emission; with
    /// <see cref="LitHeader"/> asking for it, also a scrolling texture. Surfaces without a texture leave the
    /// texture out altogether, which a software renderer feels on every triangle and pixel.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec3 fragWorld;
        out vec4 fragTint;
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            // Every face is flat, so lighting its corners is lighting the face: no per-pixel cost.
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            // Half-Lambert keeps the unlit sides readable instead of black.
            float facing = dot(n, -lightDirection);
            float diffuse = max(facing, 0.0) * 0.85 + max(facing * 0.5 + 0.5, 0.0) * 0.15;
            // Ambient brighter from the sky above than from the ground below.
            vec3 ambient = ambientColor * mix(0.7, 1.15, n.y * 0.5 + 0.5);
            // A face's corners share its light, so the lit colour interpolates as colour and light apart would.
            fragTint = vec4(vertexColor.rgb * (ambient + lightColor * diffuse), vertexColor.a);
        #ifdef TEXTURED
            fragUv = vertexTexCoord * uvScale + uvOffset;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """

        """ + SkyColor + """

        in vec3 fragWorld;
        in vec4 fragTint;
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        out vec4 finalColor;
        void main()
        {
            vec4 surface = colDiffuse * fragTint;
        #ifdef TEXTURED
            surface *= texture(texture0, fragUv);
        #endif
            vec3 lit = surface.rgb + emissive;
            // Every pixel pays for this, so one square root and no division.
            vec3 ray = fragWorld - viewPosition;
            float inverseDistance = inversesqrt(dot(ray, ray));
            float fogDepth = (dot(ray, ray) * inverseDistance - fogParams.x) * fogParams.y;
            float fog = fogParams.z * clamp(fogDepth, 0.0, 1.0);
            // Past the fog's end the haze gives way to the sky behind it, as far again as the fog
            // took to thicken, so track built out there never shows as a silhouette.
            float vanish = fogParams.z * clamp(fogDepth - 1.0, 0.0, 1.0);
            vec3 sky = skyColor(ray.y * inverseDistance, skyTop, skyHorizon, groundColor);
            finalColor = vec4(mix(mix(lit, fogColor, fog), sky, vanish), surface.a);
        }
        """;

    /// <summary>The first lines of a lit shader: its version, and for a textured one the switch that takes the texture in.</summary>
    public static string LitHeader(bool textured) => textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n";

    /// <summary>Soft round sprites and ribbons with vertex colours: blob shadows, trails and particles.</summary>
    public const string SpriteVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vertexPosition;
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SpriteFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            // A disc that fades from its middle to its rim; a ribbon keeps u at 0.5 and fades across.
            float d = length(fragUv * 2.0 - 1.0);
            float mask = 1.0 - smoothstep(0.3, 1.0, d);
            float distance = length(fragWorld - viewPosition);
            float fog = fogParams.z * clamp((distance - fogParams.x) * fogParams.y, 0.0, 1.0);
            vec4 color = fragColor;
            color.a *= mask * (1.0 - fog);
            if (color.a < 0.004) discard;
            finalColor = color;
        }
        """;

    /// <summary>
    /// The sky: a quad just inside the far plane, drawn after the opaque world so only the pixels
    /// nothing covers are shaded; the gradient follows the height of each pixel's view ray.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragWorld;
        void main()
        {
            fragWorld = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330

        """ + SkyColor + """

        in vec3 fragWorld;
        uniform vec3 viewPosition;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor(normalize(fragWorld - viewPosition).y, skyTop, skyHorizon, groundColor), 1.0);
        }
        """;

    // The sky's colour along a view ray by the height of its unit direction, shared by the sky and the far end of the fog.
    private const string SkyColor = """
        vec3 skyColor(float rayHeight, vec3 top, vec3 horizon, vec3 ground)
        {
            float up = smoothstep(0.0, 0.55, rayHeight);
            vec3 sky = mix(horizon, top, sqrt(up));
            return rayHeight >= 0.0 ? sky : mix(horizon, ground, smoothstep(0.0, 0.3, -rayHeight));
        }
        """;
}
