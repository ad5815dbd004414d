/*
 * Holds the GLSL text that SceneProgram compiles, as constants with no state. The scene, sky and
 * particle sources come in vertex and fragment pairs whose out and in names must match, while the
 * dissolve and edge filter fragments read only the texture coordinate and colour that raylib's
 * built-in vertex shader supplies. Callers set uniforms by name, so renaming one here without its
 * Set call silently leaves it unset. Scene and particle fragments share one linear fog formula and
 * the sky fades to the same fog colour at the horizon, so a change to fog has to be made in all of
 * them.
 */
namespace Rollway.Platform.Rendering;

/// <summary>The GLSL 330 sources of the renderer's shaders (public for the render benchmark). All lighting happens in OpenGL world space.</summary>
public static class ShaderSources
{
    /// <summary>
    /// Both deformations run in model space before matModel, and fragPosition and gl_Position use
    /// the same moved point, so lighting and shadow lookups follow the visible shape. The wave
    /// offset is scaled by u: with wave 0.2 a vertex at u = 0 stays put, and one at u = 1 swings up
    /// to 0.2 along z. The sign of nrm.z tilts the normals of the cloth's two sides consistently.
    /// Flap lifts by the distance from x = 0, so both wings rise together while the middle stays
    /// still; normals are not changed for it. The w of 0 keeps translation out of the normal.
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float wave;
        uniform float flap;
        uniform float time;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec3 pos = vertexPosition;
            vec3 nrm = vertexNormal;
            if (wave != 0.0)
            {
                // Cloth fixed at its pole (texture x = 0) ripples more towards its free edge, in waves running outwards.
                float u = vertexTexCoord.x;
                float ph = u * 5.0 - time * 6.0 + pos.y * 1.5;
                pos.z += sin(ph) * wave * u;
                if (abs(nrm.z) > 0.5) nrm = normalize(nrm + vec3(-cos(ph) * wave * u * 4.0 * sign(nrm.z), 0.0, 0.0));
            }
            if (flap != 0.0)
            {
                // Each model beats at its own phase, taken from where it is.
                float beat = sin(time * 9.0 + dot(matModel[3].xyz, vec3(0.37, 0.11, 0.53)));
                pos.y += beat * abs(pos.x) * flap;
            }
            fragPosition = vec3(matModel * vec4(pos, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(nrm, 0.0)));
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    // surface: 0 lit, 1 unlit, 2 flat water (global colour), 3 animated water, 4 animated lava, 5 track, 6 an interface model (no sun, shadow or fog).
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
        uniform int trackPalette;
        uniform vec3 trackMain;
        uniform vec3 trackAlt;
        uniform vec3 trackKerb;
        uniform vec3 trackSide;
        uniform float roadHalfWidth;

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

        // A line of the given width (world units) at the integer values of x, drawn without shimmer in the distance.
        float gridLine(float x, float width)
        {
            float d = abs(fract(x + 0.5) - 0.5);
            float w = fwidth(x);
            return 1.0 - smoothstep(width - w, width + w, d);
        }

        // The track's look from its palette: which part a face is comes in the vertex alpha, where on the section
        // and along the track in the texture coordinates (x across from the road's middle, y along, in metres).
        vec3 trackColor(vec3 vc, float role, vec2 uv, vec3 n)
        {
            vec3 mainC = trackMain, altC = trackAlt, kerbC = trackKerb, sideC = trackSide;
            if (trackPalette == 0)
            {
                mainC = vc; altC = mix(vc, vec3(1.0), 0.16); kerbC = mix(vc, vec3(1.0, 0.3, 0.25), 0.6); sideC = vc * 0.55;
            }
            float hw = max(roadHalfWidth, 0.5);
            float edge = hw - abs(uv.x);
            if (role > 0.83)
            {
                // Tiles: about 1.6 m across, 2 m along, alternating tones, thin darker grout; each tile a little varied.
                float lanes = max(1.0, floor(hw * 2.0 / 1.6 + 0.5));
                vec2 t = vec2((uv.x + hw) / (hw * 2.0) * lanes, uv.y / 2.0);
                vec2 cell = floor(t);
                float chequer = mod(cell.x + cell.y, 2.0);
                vec3 c = mix(mainC, altC, chequer) * (0.96 + 0.08 * hash(cell));
                float grout = max(gridLine(t.x, 0.02), gridLine(t.y, 0.015));
                c *= 1.0 - 0.18 * grout;
                // A bright centre dash every few metres shows the speed.
                float dash = (1.0 - smoothstep(0.07, 0.07 + fwidth(uv.x), abs(uv.x))) * step(0.5, fract(uv.y / 4.0)) * step(2.2, hw);
                c = mix(c, vec3(1.0), dash * 0.55);
                // Kerbs: stripes of the kerb colour and white along each edge, a dark seam on their inner side.
                float kerbW = clamp(hw * 0.16, 0.18, 0.42);
                float inKerb = 1.0 - smoothstep(kerbW - fwidth(edge), kerbW + fwidth(edge), edge);
                float stripe = step(0.5, fract(uv.y / 1.6));
                vec3 kerb = mix(kerbC, vec3(0.97, 0.97, 0.95), stripe);
                float seam = 1.0 - smoothstep(0.0, 0.05 + fwidth(edge), abs(edge - kerbW));
                c = mix(c, kerb, inKerb);
                c *= 1.0 - 0.35 * seam;
                return c;
            }
            if (role > 0.5)
            {
                // The slab's side: a light lip along its top edge, a darker band lower down.
                float below = abs(uv.x) - hw;
                float lip = 1.0 - smoothstep(0.05, 0.05 + fwidth(below) + 0.01, below);
                vec3 c = sideC * mix(1.0, 0.82, smoothstep(0.08, 0.3, below));
                return mix(c, kerbC, lip * 0.85);
            }
            if (role > 0.16) return sideC * 0.72;
            // Fences: light panels between posts in the kerb colour, capped in the kerb colour.
            float post = gridLine(uv.y / 2.0, 0.035);
            vec3 panel = mix(kerbC, vec3(1.0), 0.62);
            return mix(mix(panel, kerbC, post), kerbC, smoothstep(0.6, 0.8, n.y));
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // The engine's front faces are clockwise on screen: GL reports them as back faces (see GlSpace).
            if (gl_FrontFacing) n = -n;
            if (surface == 5) base = vec4(trackColor(fragColor.rgb, fragColor.a, fragTexCoord, n) * colDiffuse.rgb, 1.0);
            if (surface == 2 || (surface == 3 && waterColor.a > 0.0)) base = vec4(waterColor.rgb, base.a);
            vec3 glow = vec3(0.0);
            // Far off, ripples and crust cells are smaller than a pixel: they calm into their average towards the horizon.
            float calm = smoothstep(50.0, 260.0, length(viewPos - fragPosition));
            if (surface == 3)
            {
                // Waves and foam lie on what faces up; a wall of water keeps its own normal and colour.
                float up = smoothstep(0.5, 0.9, n.y);
                vec2 g = waveSlope(fragPosition.xz, time) * up * (1.0 - 0.85 * calm);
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
                float crack = mix(1.0 - smoothstep(0.0, 0.12, c.y - c.x), 0.22, calm);
                float heat = vnoise(fragPosition.xz * 0.6 - time * 0.3) * 0.6 + 0.4 * sin(time * 1.8 + fragPosition.x * 0.5);
                vec3 crust = mix(vec3(0.11, 0.05, 0.04), vec3(0.3, 0.1, 0.045), c.x);
                // Bubbles: spots that swell over a cell's life and pop.
                vec2 bi = floor(fragPosition.xz * 0.7);
                float phase = fract(time * 0.45 + hash(bi) * 7.0);
                vec2 bc = bi + 0.25 + 0.5 * vec2(hash(bi + 3.0), hash(bi + 9.0));
                float r = length(fragPosition.xz * 0.7 - bc);
                float bubble = (1.0 - smoothstep(phase * 0.28, phase * 0.28 + 0.04, r)) * step(hash(bi + 1.0), 0.22) * (1.0 - calm);
                float ring = bubble * smoothstep(phase * 0.28 - 0.07, phase * 0.28, r);
                vec3 hot = mix(vec3(1.0, 0.45, 0.05), vec3(1.0, 0.88, 0.35), crack * (0.6 + 0.4 * heat));
                float molten = clamp(crack + bubble * 0.8 + shore(fragTexCoord) * 0.6, 0.0, 1.0);
                base.rgb = crust;
                glow = hot * molten * (1.1 + 0.3 * heat) + vec3(1.0, 0.6, 0.12) * ring * 0.8 + crust * 0.35;
            }
            vec3 col = base.rgb;
            if (surface == 6)
            {
                // An interface model: no sun, shadow or fog, only a soft turn towards the viewer so a ball reads round.
                vec3 v = normalize(viewPos - fragPosition);
                float facing = max(dot(n, v), 0.0);
                col = base.rgb * (0.62 + 0.45 * facing) + vec3(pow(facing, 24.0) * gloss * 0.35);
            }
            else if (surface != 1)
            {
                float ndl = max(dot(n, -lightDir), 0.0);
                float sh = 1.0;
                if (shadowsOn == 1 && ndl > 0.0) sh = mix(1.0, shadowAt(n, ndl), shadowStrength);
                // Softly wrapped diffuse and a sky-over-ground ambient keep faces turned from the sun readable.
                float wrap = max((dot(n, -lightDir) + 0.3) / 1.3, 0.0);
                vec3 amb = ambient * (0.85 + 0.2 * n.y);
                col = base.rgb * (amb + lightColor * wrap * sh);
                if ((surface == 0 || surface == 5) && gloss > 0.0)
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
                    col = mix(col, fogColor * 1.05 + vec3(0.05), fres * 0.38);
                    col += lightColor * (pow(max(dot(n, h), 0.0), 140.0) * 1.4 + pow(max(dot(n, h), 0.0), 24.0) * 0.18) * sh;
                }
                col += glow;
            }
            if (fogOn == 1 && surface != 6)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
                col = mix(fogColor, col, f);
            }
            finalColor = vec4(col, opaque == 1 ? 1.0 : base.a);
        }
        """;

    /// <summary>
    /// Passes on the world position, from which SkyFragment subtracts viewPos and normalises per
    /// pixel. Only the direction counts, so the mesh's size does not alter the picture, but viewPos
    /// must be the camera position behind mvp. A point straight above the viewer gives h = 1 and t
    /// = 1, hence the pure top colour; at h = 0.25, t is 0.5, an even blend of horizon and top with
    /// saturation raised by 1.35. Depth is not forced to the far plane, so the mesh must lie
    /// between the clip planes to be seen.
    /// </summary>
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

    // The sky, from the view direction: gradient, then stars, the sun's glow and disc, drifting clouds, and last the
    // horizon band in the fog colour so the fogged far track meets the sky without a seam.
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
        uniform float stars;
        uniform float clouds;
        uniform float time;

        float hash(vec2 p) { p = fract(p * vec2(123.34, 456.21)); p += dot(p, p + 45.32); return fract(p.x * p.y); }
        float hash3(vec3 p) { p = fract(p * vec3(0.1031, 0.1030, 0.0973)); p += dot(p, p.yxz + 33.33); return fract((p.x + p.y) * p.z); }
        float noise(vec2 p)
        {
            vec2 i = floor(p); vec2 f = fract(p); f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        float fbm(vec2 p)
        {
            float v = 0.0; float a = 0.5;
            for (int i = 0; i < 5; i++) { v += a * noise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v / 0.96875;
        }
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec3 d = normalize(fragPosition - viewPos);
            float h = d.y;
            vec3 toSun = -normalize(sunDir);
            float t = pow(clamp(h, 0.0, 1.0), 0.5);
            vec3 c = h > 0.0 ? mix(horizonColor, topColor, t) : mix(horizonColor, bottomColor, pow(min(-h, 1.0), 0.4));
            // Between a warm horizon and a blue top a straight blend turns grey: keep the middle of the sky saturated.
            c = max(mix(vec3(luma(c)), c, 1.0 + 1.4 * t * (1.0 - t)), vec3(0.0));
            vec3 r = (skyRotation * vec4(d, 0.0)).xyz;

            if (stars > 0.0 && h > 0.0)
            {
                // One candidate star per cell of a grid through the sky's sphere; few cells hold one.
                vec3 p = r * 140.0;
                vec3 cell = floor(p);
                float pick = hash3(cell);
                vec3 centre = cell + 0.5 + (vec3(hash3(cell + 11.0), hash3(cell + 23.0), hash3(cell + 37.0)) - 0.5) * 0.6;
                float dist = length(p - centre);
                float bright = step(0.965, pick) * (0.45 + 0.55 * hash3(cell + 5.0));
                float twinkle = 0.75 + 0.25 * sin(time * (1.5 + 3.0 * hash3(cell + 3.0)) + pick * 40.0);
                float star = bright * twinkle * (1.0 - smoothstep(0.05, 0.28, dist));
                c += vec3(0.9, 0.93, 1.0) * star * stars * smoothstep(0.02, 0.25, h);
            }

            // The glow around the sun spreads wide near the horizon, as haze does.
            float cosSun = dot(d, toSun);
            float ang = acos(clamp(cosSun, -1.0, 1.0));
            float radius = 0.028 * sunSize;
            float s = max(cosSun, 0.0);
            vec3 glow = sunColor * (pow(s, 8.0) * 0.15 + pow(s, 64.0) * 0.3 + exp(-ang / (radius * 2.2)) * 0.5);
            c += glow * (1.0 - 0.4 * clamp(h, 0.0, 1.0));
            float disc = (1.0 - smoothstep(radius * 0.8, radius, ang)) * smoothstep(-0.02, 0.01, h);
            c = mix(c, min(sunColor * 1.35 + vec3(0.12), vec3(1.0)), disc);

            if (clouds > 0.0 && h > 0.0)
            {
                // Clouds on a flat layer overhead, drifting with the wind; thicker cover lowers the threshold.
                vec2 uv = r.xz / (r.y + 0.15) * 1.8 + vec2(time * 0.02, time * 0.008);
                float n = fbm(uv);
                float edge = mix(0.66, 0.40, clouds);
                float cl = smoothstep(edge, edge + 0.16, n) * smoothstep(0.0, 0.2, h);
                // A second look a little toward the sun: where the cloud thins that way its side is lit.
                vec2 sunward = normalize((skyRotation * vec4(toSun, 0.0)).xz + vec2(0.0001)) * 0.06;
                float lee = clamp((n - fbm(uv + sunward)) * 6.0, 0.0, 1.0);
                float day = clamp(luma(horizonColor) * 1.3, 0.12, 1.0);
                vec3 lit = mix(horizonColor, vec3(1.0), 0.82 * day) + sunColor * (pow(s, 5.0) * 0.3 + lee * 0.12);
                vec3 shade = mix(horizonColor, topColor, 0.3) * mix(0.72, 0.92, day);
                vec3 cloud = mix(lit, shade, smoothstep(edge + 0.05, edge + 0.4, n) * (1.0 - lee) * 0.6);
                c = mix(c, cloud, cl * 0.9);
            }

            if (fogOn == 1) c = mix(c, fogColor, 1.0 - smoothstep(0.0, 0.09, abs(h)));
            // A whisper of noise keeps the long gradients from showing bands in 8-bit colour.
            c += (hash(gl_FragCoord.xy) - 0.5) / 255.0;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Each pixel gets a noise value n between 0 and 1 and is dropped once the threshold t passes
    /// it. The factor 1.02 takes t to 1.02 at power 3, above the largest n, so no pixel survives on
    /// an exact tie. At power 1.5, t is 0.51: pixels below that vanish, and those from 0.51 to 0.56
    /// fade from rimColor to their own colour. The test on t keeps the rim from showing at power 0,
    /// where n can be 0 too. Noise is taken from screen pixels, so the pattern stays put when the
    /// drawn image moves; cellSize must not be zero.
    /// </summary>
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

    /// <summary>
    /// There is no model matrix here: vertexPosition goes out unchanged as fragPosition, so
    /// vertices must already be in world space, or ParticleFragment would measure fog from the
    /// wrong place. With fogStart 20 and fogEnd 100, a particle 60 from viewPos gets f = 40 / 80 =
    /// 0.5; an additive one then keeps half its alpha, any other is mixed halfway to fogColor. The
    /// additive uniform must therefore agree with the blend mode in force. Equal fog distances do
    /// not divide by zero, because the span is held to at least 0.0001, which makes the fog an
    /// abrupt step.
    /// </summary>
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
