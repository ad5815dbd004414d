namespace Rollway.Platform.Rendering;

/// <summary>The GLSL 330 sources of the renderer's shaders (public for the render benchmark). All lighting happens in OpenGL world space.</summary>
public static class ShaderSources
{
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // surface: 0 lit, 1 unlit, 2 flat water (global colour), 3 animated water, 4 animated lava.
    public const string SceneFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int fogOn;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 fogColor;
        uniform sampler2DShadow shadowMap;
        uniform mat4 lightVP;
        uniform int shadowsOn;
        uniform float shadowTexel;
        uniform float shadowStrength;
        uniform int softShadows;
        uniform float normalOffset;
        uniform int surface;
        uniform int opaque;
        uniform float gloss;
        uniform vec4 waterColor;
        uniform float time;

        float shadowAt(vec3 n, float ndl)
        {
            vec4 p = lightVP * vec4(fragPosition + n * normalOffset * (1.0 - ndl * 0.5), 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = 0.00015 + 0.0004 * (1.0 - ndl);
            float ref = c.z - bias;
            // The map compares in hardware: hard shadows read it unfiltered, one texel deciding; soft ones read it
            // filtered, each tap blending the comparisons of four texels, and four taps a texel apart give an edge
            // that fades smoothly over about three texels with no steps.
            if (softShadows == 0) return texture(shadowMap, vec3(c.xy, ref));
            vec2 o = vec2(shadowTexel);
            return 0.25 * (texture(shadowMap, vec3(c.xy + vec2(-o.x, -o.y), ref)) + texture(shadowMap, vec3(c.xy + vec2(o.x, -o.y), ref))
                + texture(shadowMap, vec3(c.xy + vec2(-o.x, o.y), ref)) + texture(shadowMap, vec3(c.xy + vec2(o.x, o.y), ref)));
        }

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float vnoise(vec2 p)
        {
            vec2 i = floor(p); vec2 f = fract(p); f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        // Distance to the nearest and second-nearest moving cell centre: lava crust plates and their cracks.
        vec2 cells(vec2 p, float t)
        {
            vec2 i = floor(p); vec2 f = fract(p); float d1 = 8.0; float d2 = 8.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                {
                    vec2 g = vec2(x, y);
                    vec2 o = vec2(hash(i + g), hash(i + g + 17.0));
                    o = 0.5 + 0.4 * sin(t * 0.35 + 6.2831 * o);
                    float d = length(g + o - f);
                    if (d < d1) { d2 = d1; d1 = d; } else if (d < d2) { d2 = d; }
                }
            return vec2(d1, d2);
        }
        // Height slopes of a few travelling waves, for the ripple normal.
        vec2 waveSlope(vec2 p, float t)
        {
            vec2 g = vec2(0.0);
            g += vec2(0.9, 0.2) * cos(dot(p, vec2(0.9, 0.2)) + t * 1.6) * 0.10;
            g += vec2(-0.3, 0.8) * cos(dot(p, vec2(-0.3, 0.8)) * 1.7 + t * 2.1) * 0.07;
            g += vec2(0.5, -0.6) * cos(dot(p, vec2(0.5, -0.6)) * 3.1 + t * 2.9) * 0.05;
            g += vec2(vnoise(p * 1.3 + t * 0.4) - 0.5, vnoise(p * 1.3 - t * 0.4 + 7.0) - 0.5) * 0.25;
            return g;
        }
        // How near the edge of its own surface a point is, 1 at the rim: the shore where the surface meets the track.
        float shore(vec2 uv)
        {
            vec2 e = min(uv, 1.0 - uv);
            return 1.0 - smoothstep(0.0, 0.07, min(e.x, e.y));
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // The engine's front faces are clockwise on screen: GL reports them as back faces (see GlSpace).
            if (gl_FrontFacing) n = -n;
            if (surface == 2) base = vec4(waterColor.rgb, base.a);
            vec3 glow = vec3(0.0);
            if (surface == 3)
            {
                // Waves and foam lie on what faces up; a wall of water keeps its own normal and colour.
                float up = smoothstep(0.5, 0.9, n.y);
                vec2 g = waveSlope(fragPosition.xz, time) * up;
                n = normalize(n - vec3(g.x, 0.0, g.y));
                float crest = smoothstep(0.12, 0.3, length(g));
                base.rgb = mix(base.rgb * 0.75, base.rgb * 1.15 + vec3(0.05, 0.08, 0.1), crest);
                float foam = shore(fragTexCoord);
                foam *= 0.55 + 0.45 * sin(time * 2.5 + (fragTexCoord.x + fragTexCoord.y) * 40.0 + vnoise(fragPosition.xz * 3.0) * 6.0);
                foam = max(foam, smoothstep(0.8, 0.97, vnoise(fragPosition.xz * 2.2 + vec2(time * 0.3, -time * 0.2))) * 0.25);
                base.rgb = mix(base.rgb, vec3(0.95, 0.98, 1.0), clamp(foam, 0.0, 1.0) * up);
            }
            if (surface == 4)
            {
                vec2 p = fragPosition.xz * 0.9 + vec2(time * 0.12, time * 0.05);
                vec2 c = cells(p, time);
                float crack = 1.0 - smoothstep(0.0, 0.12, c.y - c.x);
                float heat = vnoise(fragPosition.xz * 0.6 - time * 0.3) * 0.6 + 0.4 * sin(time * 1.8 + fragPosition.x * 0.5);
                vec3 crust = mix(vec3(0.11, 0.05, 0.04), vec3(0.3, 0.1, 0.045), c.x);
                // Bubbles: spots that swell over a cell's life and pop.
                vec2 bi = floor(fragPosition.xz * 0.7);
                float phase = fract(time * 0.45 + hash(bi) * 7.0);
                vec2 bc = bi + 0.25 + 0.5 * vec2(hash(bi + 3.0), hash(bi + 9.0));
                float r = length(fragPosition.xz * 0.7 - bc);
                float bubble = (1.0 - smoothstep(phase * 0.28, phase * 0.28 + 0.04, r)) * step(hash(bi + 1.0), 0.22);
                float ring = bubble * smoothstep(phase * 0.28 - 0.07, phase * 0.28, r);
                vec3 hot = mix(vec3(1.0, 0.45, 0.05), vec3(1.0, 0.88, 0.35), crack * (0.6 + 0.4 * heat));
                float molten = clamp(crack + bubble * 0.8 + shore(fragTexCoord) * 0.6, 0.0, 1.0);
                base.rgb = crust;
                glow = hot * molten * (1.1 + 0.3 * heat) + vec3(1.0, 0.6, 0.12) * ring * 0.8 + crust * 0.35;
            }
            vec3 col = base.rgb;
            if (surface != 1)
            {
                float ndl = max(dot(n, -lightDir), 0.0);
                float sh = 1.0;
                if (shadowsOn == 1 && ndl > 0.0) sh = mix(1.0, shadowAt(n, ndl), shadowStrength);
                // Softly wrapped diffuse and a sky-over-ground ambient keep faces turned from the sun readable.
                float wrap = max((dot(n, -lightDir) + 0.3) / 1.3, 0.0);
                vec3 amb = ambient * (0.85 + 0.2 * n.y);
                col = base.rgb * (amb + lightColor * wrap * sh);
                if (surface == 0 && gloss > 0.0)
                {
                    // A lacquered toy: a tight sun highlight and a soft sheen at grazing angles.
                    vec3 v = normalize(viewPos - fragPosition);
                    vec3 h = normalize(v - lightDir);
                    col += lightColor * pow(max(dot(n, h), 0.0), mix(16.0, 120.0, gloss)) * gloss * 0.9 * sh;
                    col += amb * pow(1.0 - max(dot(n, v), 0.0), 3.0) * gloss * 0.35;
                }
                if (surface == 3)
                {
                    vec3 v = normalize(viewPos - fragPosition);
                    vec3 h = normalize(v - lightDir);
                    float fres = pow(1.0 - max(dot(n, v), 0.0), 4.0);
                    col = mix(col, fogColor * 1.05 + vec3(0.05), fres * 0.55);
                    col += lightColor * (pow(max(dot(n, h), 0.0), 140.0) * 1.4 + pow(max(dot(n, h), 0.0), 24.0) * 0.18) * sh;
                }
                col += glow;
            }
            if (fogOn == 1)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
                col = mix(fogColor, col, f);
            }
            finalColor = vec4(col, opaque == 1 ? 1.0 : base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragPosition;
        out vec4 finalColor;
        uniform vec3 viewPos;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform vec3 sunColor;
        uniform vec3 sunDir;
        uniform float sunSize;
        uniform mat4 skyRotation;
        uniform int fogOn;
        uniform vec3 fogColor;

        float hash(vec2 p) { p = fract(p * vec2(123.34, 456.21)); p += dot(p, p + 45.32); return fract(p.x * p.y); }
        float noise(vec2 p)
        {
            vec2 i = floor(p); vec2 f = fract(p); f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }

        void main()
        {
            vec3 d = normalize(fragPosition - viewPos);
            float h = d.y;
            vec3 c = h > 0.0 ? mix(horizonColor, topColor, pow(h, 0.45)) : mix(horizonColor, bottomColor, pow(-h, 0.35));
            // Soft cloud bands that turn with the sky's rotation.
            vec3 r = (skyRotation * vec4(d, 0.0)).xyz;
            if (h > 0.0)
            {
                vec2 uv = r.xz / (r.y + 0.25) * 1.6;
                float cl = noise(uv) * 0.6 + noise(uv * 2.3 + 7.0) * 0.4;
                cl = smoothstep(0.55, 0.85, cl) * smoothstep(0.0, 0.25, h) * 0.55;
                c = mix(c, vec3(1.0), cl);
            }
            float s = max(dot(d, -sunDir), 0.0);
            c += sunColor * (pow(s, 900.0 / max(sunSize, 0.05)) * 2.0 + pow(s, 10.0) * 0.25);
            // The lowest sky fades into the fog so the horizon has no seam.
            if (fogOn == 1) c = mix(c, fogColor, 1.0 - smoothstep(0.0, 0.12, abs(h)));
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string DissolveFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform float _DissolvePower;
        uniform vec3 rimColor;
        uniform float cellSize;
        uniform int opaqueSource;

        float hash(vec2 p) { p = fract(p * vec2(123.34, 456.21)); p += dot(p, p + 45.32); return fract(p.x * p.y); }
        float noise(vec2 p)
        {
            vec2 i = floor(p); vec2 f = fract(p); f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        float fbm(vec2 p)
        {
            float v = 0.0; float a = 0.5; float n = 0.0;
            for (int i = 0; i < 4; i++) { v += a * noise(p); n += a; p *= 2.0; a *= 0.5; }
            return v / n;
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            // A captured frame is a picture of the screen: opaque, whatever alpha blending left in the back buffer.
            if (opaqueSource == 1) c.a = fragColor.a;
            // Stretched so the burn spreads evenly over the power range; 0 keeps every pixel, 3 none.
            float n = clamp((fbm(gl_FragCoord.xy / cellSize) - 0.5) * 2.2 + 0.5, 0.0, 1.0);
            float t = _DissolvePower / 3.0 * 1.02;
            if (n < t) discard;
            float rim = t > 0.0 ? 1.0 - smoothstep(0.0, 0.05, n - t) : 0.0;
            finalColor = vec4(mix(c.rgb, rimColor, rim), c.a);
        }
        """;

    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Fog hides an alpha particle behind the fog colour, as it does a mesh; added light simply fades out with it.
    public const string ParticleFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform int fogOn;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 fogColor;
        uniform int additive;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.004) discard;
            if (fogOn == 1)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
                if (additive == 1) c.a *= f; else c.rgb = mix(fogColor, c.rgb, f);
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// The edge filter that smooths the 3D view where multisampling is too dear (a software rasteriser): along each
    /// pixel's strongest luminance gradient it blends a few texels, and keeps the blend only where it stays within the
    /// neighbourhood's range, so flat areas and text-like detail are left alone.
    /// </summary>
    public const string EdgeFilterFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 texel;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec3 nw = texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb;
            vec3 ne = texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texel).rgb;
            vec3 sw = texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texel).rgb;
            vec3 se = texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texel).rgb;
            vec3 m = texture(texture0, fragTexCoord).rgb;
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4(lb < lmin || lb > lmax ? a : b, 1.0);
        }
        """;
}
