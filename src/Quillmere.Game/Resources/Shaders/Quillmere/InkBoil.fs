#version 330

// Ink on paper: the sprite's texture and tint, its strokes wobbling by a few pixels on every boil step,
// and the fog of war deciding how much of it shows.

in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 fragWorld;
in vec2 fragBoilCoord;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform float _BoilPixels = 1.5;
uniform float _FogMode = 1.0;
// What blank paper looks like (alpha 0 when nobody set it: plain white).
uniform vec4 _InkPaperTint;

uniform float _FogEnabled;
uniform sampler2D _FogTex;   // explored amount per cell
uniform vec4 _FogRect;       // xMin, yMin, 1 / width, 1 / height of the world area the map covers
uniform vec4 _FogLamp;       // lamp centre x, y, radius, soft edge

out vec4 finalColor;

// Always drawn: the rocket and overlays that must stay readable.
const float FOG_MODE_HERO = 0.0;
// Scenery: fully inside the lamp, pencil on the dark where explored, nothing where not.
const float FOG_MODE_BOIL = 1.0;
// Hazards, sentries, bullets: only inside the lamp.
const float FOG_MODE_STILL = 2.0;
// The dark itself: one sheet under everything, clear in the lamp, graphite where the lamp is not. Drawn
// by this source built with INK_DARK defined (the mode tells the game's materials apart).
const float FOG_MODE_DARK = 3.0;

// How deep in the dark ground lies once the lamp has moved on: remembered ground against never-reached.
const float DEPTH_REMEMBERED = 0.32;
// At full depth the ground is this share of the way from paper to graphite, before any hatching.
const float WASH = 0.4;
const vec3 GRAPHITE = vec3(0.25, 0.245, 0.26);
// The dark's hatching keeps the walls' own spacing and slant, so a remembered wall reads as more of it.
const float HATCH_SPACING = 0.177;
const float HATCH_INK = 0.3;
// The lamp's reach, drawn as a pencil circle in the middle of its soft edge.
const float RIM_INK = 0.5;
// How far the hand strays from a true circle, and how far from it the rim may still leave a mark.
const float RIM_WOBBLE = 0.05;
const float RIM_REACH = RIM_WOBBLE + 1e-4;
// How dark a remembered stroke is against the ground it lies on.
const float SKETCH_INK = 0.45;
// Pencil is a little lighter than ink.
const float PENCIL = 0.85;
// A faint stroke on the dark may be strengthened this much to keep the contrast it has on paper.
const float MAX_HERO_BOOST = 2.0;

const vec3 LUMA = vec3(0.299, 0.587, 0.114);

// Multiplies and fractions only: the dark evaluates noise over every pixel of the window, and a software
// renderer pays dearly for sines.
vec2 hash2(vec2 p)
{
    vec3 p3 = fract(vec3(p.xyx) * vec3(0.1031, 0.1030, 0.0973));
    p3 += dot(p3, p3.yzx + 33.33);
    return fract((p3.xx + p3.yz) * p3.zy);
}

vec2 noise2(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    vec2 a = hash2(i), b = hash2(i + vec2(1.0, 0.0));
    vec2 c = hash2(i + vec2(0.0, 1.0)), d = hash2(i + vec2(1.0, 1.0));
    return mix(mix(a, b, u.x), mix(c, d, u.x), u.y) * 2.0 - 1.0;
}

bool isMode(float mode) { return abs(_FogMode - mode) < 0.5; }

vec3 paperColour() { return _InkPaperTint.a > 0.0 ? _InkPaperTint.rgb : vec3(1.0); }

float lampLight()
{
    float soft = max(_FogLamp.w, 1e-4);
    float d = distance(fragWorld, _FogLamp.xy);
    return 1.0 - smoothstep(_FogLamp.z - soft, _FogLamp.z, d);
}

float explored()
{
    // A little jitter in where the map is read gives its cells a ragged pencil edge instead of blocks.
    vec2 ragged = fragWorld + 0.12 * noise2(fragWorld * 2.3);
    vec2 uv = (ragged - _FogRect.xy) * _FogRect.zw;
    float inside = step(0.0, uv.x) * step(uv.x, 1.0) * step(0.0, uv.y) * step(uv.y, 1.0);
    vec4 cell = textureLod(_FogTex, clamp(uv, 0.0, 1.0), 0.0);
    // Grey-with-alpha and opaque grey maps both read right.
    return inside * min(cell.r, cell.a);
}

// 0 in the lamp, DEPTH_REMEMBERED on ground the lamp has sketched before, 1 where it never reached.
float depth(float lit, float seen) { return (1.0 - lit) * mix(1.0, DEPTH_REMEMBERED, seen); }

// The ground's tone at a depth, without its strokes: what scenery and faint strokes are drawn against.
vec3 groundTone(float d) { return mix(paperColour(), GRAPHITE, WASH * d); }

// One family of parallel pencil strokes fixed to the world: 1 on a stroke, 0 between. Each stroke wavers a
// little and its pressure comes and goes along it, as a hand's does. dx, dy: the world's step per pixel.
float strokes(vec2 p, vec2 n, float seed, vec2 dx, vec2 dy)
{
    float t = dot(p, n) / HATCH_SPACING;
    float row = floor(t + 0.5);
    float along = dot(p, vec2(-n.y, n.x));
    vec2 hand = noise2(vec2(along * 0.9, row * 1.3 + seed));
    float px = abs(t - row - 0.08 * hand.x) * HATCH_SPACING / max(abs(dot(dx, n)) + abs(dot(dy, n)), 1e-5);
    float line = 1.0 - smoothstep(0.35, 1.1, px);
    return line * smoothstep(-0.6, 0.3, hand.y);
}

float rimRadius() { return _FogLamp.z - 0.5 * max(_FogLamp.w, 0.0); }

// The lamp's reach as a hand-drawn circle: not quite round, pressed harder where it faces the unknown.
float rim(float seen, vec2 dx, vec2 dy)
{
    vec2 v = fragWorld - _FogLamp.xy;
    float dist = length(v);
    vec2 dir = v / max(dist, 1e-4);
    vec2 hand = noise2(dir * 2.5 + 7.0);
    float r = rimRadius() + RIM_WOBBLE * hand.x;
    float px = abs(dist - r) / max(abs(dot(dx, dir)) + abs(dot(dy, dir)), 1e-5);
    float line = 1.0 - smoothstep(0.4, 1.2, px);
    return RIM_INK * line * (0.65 + 0.35 * hand.y) * mix(1.0, 0.55, seen);
}

// The dark sheet's ink at this point: a cloudy graphite wash, hatching that thickens to cross-hatching
// where the lamp never reached, and the lamp's rim. Drawn in graphite with this much cover.
float darkCover(vec2 dx, vec2 dy)
{
    float lit = lampLight();
    // Well inside the lamp nothing is dark: the paper shows through.
    if (lit >= 1.0) return 0.0;
    float seen = explored();
    float d = depth(lit, seen);
    float cloud = 0.85 + 0.15 * noise2(fragWorld * 0.7).x;
    float wash = WASH * d * cloud;
    float h1 = 0.0, h2 = 0.0;
    if (d > 0.12) h1 = strokes(fragWorld, vec2(0.70710678, 0.70710678), 0.0, dx, dy) * smoothstep(0.12, 0.45, d);
    if (d > 0.55) h2 = strokes(fragWorld, vec2(0.70710678, -0.70710678), 11.0, dx, dy) * smoothstep(0.55, 0.95, d);
    float cover = 1.0 - (1.0 - wash) * (1.0 - HATCH_INK * h1) * (1.0 - HATCH_INK * h2);
    // The rim's stroke is a pixel or two wide: far from it there is nothing to draw.
    if (abs(distance(fragWorld, _FogLamp.xy) - rimRadius()) <= RIM_REACH + 1.21 * (length(dx) + length(dy)))
        cover = max(cover, rim(seen, dx, dy));
    return cover;
}

void main()
{
#ifdef INK_DARK
    // The dark is built as a program of its own: a software renderer runs every branch of a shader for
    // every pixel, and the dark covers the whole window. Its texture is plain white: only the tint's alpha
    // counts. Nothing to darken without a fog.
    vec2 dx = dFdx(fragWorld), dy = dFdy(fragWorld);
    float cover = _FogEnabled > 0.5 ? darkCover(dx, dy) : 0.0;
    finalColor = vec4(GRAPHITE, fragColor.a * colDiffuse.a * cover);
#else
    vec2 uv = fragTexCoord;
    if (_BoilPixels > 0.0)
    {
        // Shift the lookup by whole screen pixels' worth of texture, so the wobble has the same size at any zoom.
        vec2 j = noise2(fragBoilCoord) * _BoilPixels;
        uv += dFdx(fragTexCoord) * j.x + dFdy(fragTexCoord) * j.y;
    }
    vec4 c = texture(texture0, uv) * fragColor * colDiffuse;
    // Taken here, where every pixel runs the same code: the strokes and the rim need them further in.
    vec2 dx = dFdx(fragWorld), dy = dFdy(fragWorld);
    bool fog = _FogEnabled > 0.5;
    // Well inside the lamp nothing is dark and the fog changes nothing.
    float lit = fog ? lampLight() : 1.0;

    if (lit < 1.0 && isMode(FOG_MODE_HERO))
    {
        // Kept at the contrast it has on paper, so a faint searchlight outline still reads on the dark.
        vec3 ground = groundTone(depth(lit, explored()));
        float stroke = dot(c.rgb, LUMA), under = dot(ground, LUMA), paper = dot(paperColour(), LUMA);
        if (stroke < under - 0.02) c.a = min(1.0, c.a * min((paper - stroke) / (under - stroke), MAX_HERO_BOOST));
    }
    else if (lit < 1.0 && isMode(FOG_MODE_STILL))
    {
        c.a *= lit;
    }
    else if (lit < 1.0) // FOG_MODE_BOIL, and what any unknown mode falls back to
    {
        float seen = explored();
        float luma = dot(c.rgb, LUMA);
        // Out of the lamp, scenery is pencil on the dark, a little darker than the ground it lies on.
        vec3 sketch = mix(groundTone(depth(lit, seen)), vec3(luma * PENCIL), SKETCH_INK);
        c.rgb = mix(sketch, c.rgb, lit);
        c.a *= max(lit, seen);
    }
    finalColor = c;
#endif
}
