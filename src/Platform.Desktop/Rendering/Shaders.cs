namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>GLSL 330 sources of the window's shaders.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // A fixed slot, the same in every shader: the instanced draw leaves it set up in each mesh's vertex array.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform mat4 lightVP;
        uniform float shadowTexel;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragSun;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // For rotation times scale, the inverse transpose is the matrix itself over the squared scales.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            fragPos = world.xyz;
            fragUV = vertexTexCoord;
            fragNormal = n;
            fragColor = vertexColor;
            // Faces are flat, so the sun and ambient terms are the same at every corner: light them here.
            // A touch more ambient on upward faces keeps shapes readable in shade.
            fragLight = ambient * (0.8 + 0.2 * n.y);
            float facing = max(dot(n, -sunDir), 0.0);
            fragSun = sunColor * facing;
            // Looked up a little off the surface, more where the sun grazes it, so faces do not shadow themselves.
            fragShadow = lightVP * vec4(world.xyz + n * shadowTexel * (1.5 + 2.0 * (1.0 - facing)), 1.0);
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragSun;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform int useShadow;
        uniform vec4 baseColor;
        uniform vec4 emission;
        uniform vec4 uvTransform;
        uniform int unlit;
        uniform vec3 camPos;
        uniform int pointCount;
        uniform vec4 pointPosRange[8];
        uniform vec3 pointColor[8];
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;

        float fogFactor(float d)
        {
            int mode = int(fogParams.x + 0.5);
            if (mode == 1) return clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            if (mode == 2) return 1.0 - exp(-fogParams.y * d);
            if (mode == 3) { float k = fogParams.y * d; return 1.0 - exp(-k * k); }
            return 0.0;
        }

        void main()
        {
            vec4 tex = texture(texture0, fragUV * uvTransform.xy + uvTransform.zw);
            vec4 base = tex * baseColor * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float lit = 1.0;
                if (useShadow == 1)
                {
                    vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
                    if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                    {
                        vec2 texel = vec2(1.0) / vec2(textureSize(shadowMap, 0));
                        float sum = 0.0;
                        sum += step(p.z - 0.0015, texture(shadowMap, p.xy + vec2(-0.5, -0.5) * texel).r);
                        sum += step(p.z - 0.0015, texture(shadowMap, p.xy + vec2(0.5, -0.5) * texel).r);
                        sum += step(p.z - 0.0015, texture(shadowMap, p.xy + vec2(-0.5, 0.5) * texel).r);
                        sum += step(p.z - 0.0015, texture(shadowMap, p.xy + vec2(0.5, 0.5) * texel).r);
                        lit = sum * 0.25;
                    }
                }
                vec3 light = fragLight + fragSun * lit;
                if (!gl_FrontFacing) n = -n;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPosRange[i].xyz - fragPos;
                    float dist = length(d);
                    float r = pointPosRange[i].w;
                    float att = clamp(1.0 - (dist * dist) / (r * r), 0.0, 1.0);
                    att *= att;
                    light += pointColor[i] * att * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                color *= light;
            }
            color += emission.rgb;
            float f = fogFactor(length(fragPos - camPos));
            finalColor = vec4(mix(color, fogColor, f), base.a);
        }
        """;

    /// <summary>Batched billboards, ribbons and decals: texture times vertex colour, with fog.</summary>
    /// <summary>Depth only, from the sun, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        // A fixed slot, the same in every shader: the instanced draw leaves it set up in each mesh's vertex array.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string FxVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FxFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform int additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor * colDiffuse;
            float d = length(fragPos - camPos);
            int mode = int(fogParams.x + 0.5);
            float f = 0.0;
            if (mode == 1) f = clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            else if (mode == 2) f = 1.0 - exp(-fogParams.y * d);
            else if (mode == 3) { float k = fogParams.y * d; f = 1.0 - exp(-k * k); }
            // Additive light fades out in fog; blended colour fades towards the fog.
            if (additive == 1) c.rgb *= (1.0 - f); else c.rgb = mix(c.rgb, fogColor, f);
            finalColor = c;
        }
        """;

    /// <summary>The sky is a quad at the far end of the depth range, drawn after opaque geometry, so only open sky is shaded.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec4 viewport;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 horizonFog;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = ((gl_FragCoord.xy - viewport.xy) / viewport.zw) * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float y = dir.y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.6)) : mix(skyHorizon, skyBottom, pow(-y, 0.4));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 900.0) * 1.2 + pow(s, 24.0) * 0.18);
            // Blend the horizon into the fog so distant geometry meets the sky without a seam.
            c = mix(c, horizonFog.rgb, horizonFog.a * pow(1.0 - abs(y), 10.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
