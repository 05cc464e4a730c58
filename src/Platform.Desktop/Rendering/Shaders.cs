namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>GLSL 330 sources of the window's shaders.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    /// <summary>
    /// The lit shader's source for one variant. Software GL runs every side of a branch and every turn of a loop
    /// whose bound is a uniform, so texture, shadow, fog mode and the number of point lights are settled here, when
    /// the variant is compiled, not per pixel.
    /// </summary>
    public static (string Vertex, string Fragment) Lit(LitVariant v)
    {
        var defines = $"""
            #version 330
            #define TEXTURED {(v.Textured ? 1 : 0)}
            #define UNLIT {(v.Unlit ? 1 : 0)}
            #define SHADOWED {(v.Shadowed ? 1 : 0)}
            #define POINT_COUNT {v.Points}
            #define FOG_MODE {v.FogMode}

            """;
        return (defines + LitVertexBody, defines + LitFragmentBody);
    }

    private const string LitVertexBody = """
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
        #if SHADOWED
            fragSun = sunColor * facing;
            // Looked up a little off the surface, more where the sun grazes it, so faces do not shadow themselves.
            fragShadow = lightVP * vec4(world.xyz + n * shadowTexel * (1.5 + 2.0 * (1.0 - facing)), 1.0);
        #else
            // Unshadowed, the sun is one more constant term: one value to interpolate per triangle, not two.
            fragLight += sunColor * facing;
            fragSun = vec3(0.0);
            fragShadow = vec4(0.0, 0.0, 0.0, 1.0);
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragSun;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        #if SHADOWED
        uniform sampler2DShadow shadowMap;
        #endif
        uniform vec4 baseColor;
        uniform vec4 emission;
        uniform vec4 uvTransform;
        uniform vec3 camPos;
        #if POINT_COUNT > 0
        uniform vec4 pointPosRange[POINT_COUNT];
        uniform vec3 pointColor[POINT_COUNT];
        uniform vec4 pointSpot[POINT_COUNT];
        #endif
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;

        float fogFactor(float d)
        {
        #if FOG_MODE == 1
            return clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
        #elif FOG_MODE == 2
            return 1.0 - exp(-fogParams.y * d);
        #elif FOG_MODE == 3
            float k = fogParams.y * d;
            return 1.0 - exp(-k * k);
        #else
            return 0.0;
        #endif
        }

        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragUV * uvTransform.xy + uvTransform.zw) * baseColor * fragColor;
        #else
            vec4 base = baseColor * fragColor;
        #endif
            vec3 color = base.rgb;
        #if !UNLIT
        #if SHADOWED
            float lit = 1.0;
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                // The map compares and filters: one lookup gives the lit share of the four nearest texels.
                lit = texture(shadowMap, vec3(p.xy, p.z - 0.0015));
            }
            vec3 light = fragLight + fragSun * lit;
        #else
            vec3 light = fragLight;
        #endif
        #if POINT_COUNT > 0
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            for (int i = 0; i < POINT_COUNT; i++)
            {
                vec3 d = pointPosRange[i].xyz - fragPos;
                float dist = length(d);
                float r = pointPosRange[i].w;
                float att = clamp(1.0 - (dist * dist) / (r * r), 0.0, 1.0);
                att *= att;
                vec3 l = d / max(dist, 0.0001);
                // Spot lights: xyz the beam's direction, w the cosine of its half angle (below -1 for point lights).
                vec4 spot = pointSpot[i];
                if (spot.w > -1.5)
                {
                    float c = dot(-l, spot.xyz);
                    att *= smoothstep(spot.w, mix(spot.w, 1.0, 0.35), c);
                }
                light += pointColor[i] * att * max(dot(n, l), 0.0);
            }
        #endif
            color *= light;
        #endif
            color += emission.rgb;
        #if FOG_MODE > 0
            color = mix(color, fogColor, fogFactor(length(fragPos - camPos)));
        #endif
            finalColor = vec4(color, base.a);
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

    /// <summary>The effects shader for one fog mode and blend, settled at compile time for the same reason as the lit one.</summary>
    public static string Fx(int fogMode, bool additive) => $"""
        #version 330
        #define FOG_MODE {fogMode}
        #define ADDITIVE {(additive ? 1 : 0)}

        """ + FxFragmentBody;

    private const string FxFragmentBody = """
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor * colDiffuse;
        #if FOG_MODE > 0
            float d = length(fragPos - camPos);
        #if FOG_MODE == 1
            float f = clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
        #elif FOG_MODE == 2
            float f = 1.0 - exp(-fogParams.y * d);
        #else
            float k = fogParams.y * d;
            float f = 1.0 - exp(-k * k);
        #endif
            // Additive light fades out in fog; blended colour fades towards the fog.
        #if ADDITIVE
            c.rgb *= (1.0 - f);
        #else
            c.rgb = mix(c.rgb, fogColor, f);
        #endif
        #endif
            finalColor = c;
        }
        """;

    /// <summary>
    /// The sky is a grid of quads at the far end of the depth range, drawn after opaque geometry, so only open sky
    /// is shaded. Its gradient, the sun's glow and the horizon's fog change slowly across the screen, so the grid's
    /// corners work them out and the pixels only interpolate: software GL shades hundreds of thousands of sky pixels.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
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
        out vec3 skyColor;
        void main()
        {
            vec3 dir = normalize(camForward + camRight * (vertexPosition.x * tanHalf.x) + camUp * (vertexPosition.y * tanHalf.y));
            float y = dir.y;
            float ay = abs(y);
            vec3 c = mix(skyHorizon, y >= 0.0 ? skyTop : skyBottom, pow(ay, y >= 0.0 ? 0.6 : 0.4));
            c += sunColor * (pow(max(dot(dir, -sunDir), 0.0), 24.0) * 0.18);
            // Blend the horizon into the fog so distant geometry meets the sky without a seam.
            c = mix(c, horizonFog.rgb, horizonFog.a * pow(1.0 - ay, 10.0));
            skyColor = c;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;

    /// <summary>
    /// The sun's disk, too sharp for the sky's grid: a quad just around it, added over the sky per pixel. The view
    /// ray is linear across the screen, so the corners work it out and the pixels only normalise it.
    /// </summary>
    public const string SunVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        out vec3 viewRay;
        void main()
        {
            viewRay = camForward + camRight * (vertexPosition.x * tanHalf.x) + camUp * (vertexPosition.y * tanHalf.y);
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SunFragment = """
        #version 330
        in vec3 viewRay;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 horizonFog;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(viewRay);
            float disk = exp2(log2(max(dot(dir, -sunDir), 1e-6)) * 900.0) * 1.2;
            // Under the horizon's fog as the sky is: the sky's colour mixes towards the fog by this much.
            float h = 1.0 - abs(dir.y);
            float h2 = h * h;
            float h4 = h2 * h2;
            finalColor = vec4(sunColor * (disk * (1.0 - horizonFog.a * (h4 * h4 * h2))), 1.0);
        }
        """;
}
