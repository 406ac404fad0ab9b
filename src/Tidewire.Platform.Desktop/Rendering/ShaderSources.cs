namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene, sky and post shaders.</summary>
static class ShaderSources
{
    /// <summary>
    /// Every mesh is drawn instanced: one transform per instance. The inputs have fixed places, the
    /// same in the shadow map's shader: a mesh keeps which of its inputs step per instance from one
    /// draw to the next, so the two shaders must agree on where the instance transform goes.
    /// </summary>
    public const string SceneVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragUv = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>One directional light plus ambient, fog by distance, optional spectrum texture.</summary>
    public const string SceneFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform sampler2D musicData;
        uniform int hasMusicData;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int lit;
        uniform int fogged;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;
        uniform sampler2D shadowMap;
        uniform int shadowOn;
        uniform mat4 lightViewProjection;
        uniform int shadowKernel;
        uniform float shadowStep;
        uniform float shadowNormalOffset;
        uniform float shadowBias;
        uniform float shadowSlopeBias;
        out vec4 finalColor;
        // The share of the sun reaching this point: the average of depth tests over a square of
        // taps around it in the shadow map (soft edges). Pushed out along the normal first, so a
        // surface does not shadow itself; points outside the map are lit.
        float sunlight(vec3 n)
        {
            vec4 p = lightViewProjection * vec4(fragWorld + n * shadowNormalOffset, 1.0);
            vec3 s = p.xyz / p.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            // A surface at a slant to the light changes depth across the filter's taps: allow for it.
            float c = clamp(dot(n, -lightDir), 0.1, 1.0);
            float bias = shadowBias + shadowSlopeBias * sqrt(1.0 - c * c) / c;
            float lit = 0.0;
            for (int y = -shadowKernel; y <= shadowKernel; y++)
            {
                for (int x = -shadowKernel; x <= shadowKernel; x++)
                {
                    float d = texture(shadowMap, s.xy + vec2(x, y) * shadowStep).r;
                    lit += s.z - bias > d ? 0.0 : 1.0;
                }
            }
            float side = float(shadowKernel * 2 + 1);
            return lit / (side * side);
        }
        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * baseColor;
            vec3 color = albedo.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                if (shadowOn == 1 && diffuse > 0.0) diffuse *= sunlight(n);
                color = albedo.rgb * (ambient + lightColor * diffuse);
            }
            if (hasMusicData == 1)
            {
                color += albedo.rgb * texture(musicData, vec2(fragUv.x, 0.5)).r;
            }
            color += emission;
            if (fogged == 1 && fogMode != 0)
            {
                float d = length(fragWorld - viewPos);
                float f;
                if (fogMode == 1) f = (fogEnd - d) / max(fogEnd - fogStart, 0.00001);
                else if (fogMode == 2) f = exp(-fogDensity * d);
                else f = exp(-(fogDensity * d) * (fogDensity * d));
                color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>The shadow map pass: depth only, every mesh instanced as in the scene pass.</summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Nothing but depth is kept: the map has no colour attachment.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>A full-screen pass: raylib's 2D vertex layout.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Gradient sky: the colour follows the height of the view ray through each pixel.</summary>
    public const string SkyFragment = """
        #version 330
        uniform mat4 inverseViewProjection;
        uniform vec2 viewportSize;
        uniform vec3 cameraPos;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / viewportSize * 2.0 - 1.0;
            vec4 nearPoint = inverseViewProjection * vec4(ndc, -1.0, 1.0);
            vec4 farPoint = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w);
            float h = dir.y;
            vec3 c = h >= 0.0 ? mix(horizonColor, topColor, pow(h, 0.6)) : mix(horizonColor, bottomColor, pow(-h, 0.6));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Bloom (bright parts glow, two rings of taps) and vignette in one pass.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float bloomIntensity;
        uniform float bloomThreshold;
        uniform float vignette;
        out vec4 finalColor;
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float l = max(max(c.r, c.g), c.b);
            return c * max(l - bloomThreshold, 0.0) / max(l, 0.0001);
        }
        void main()
        {
            vec3 base = texture(texture0, fragUv).rgb;
            vec3 glow = vec3(0.0);
            for (int i = 0; i < 8; i++)
            {
                float a = float(i) * 0.785398;
                vec2 d = vec2(cos(a), sin(a)) * texel;
                glow += bright(fragUv + d * 3.0) * 0.6 + bright(fragUv + d * 8.0) * 0.4;
            }
            vec3 color = base + glow / 8.0 * bloomIntensity * 2.0;
            vec2 p = fragUv - 0.5;
            color *= 1.0 - vignette * smoothstep(0.25, 0.75, length(p) * 1.2);
            finalColor = vec4(color, 1.0);
        }
        """;
}
