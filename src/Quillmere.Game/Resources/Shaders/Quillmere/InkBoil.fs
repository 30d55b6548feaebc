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
// Scenery: fully inside the lamp, a faint pencil sketch where explored, nothing where not.
const float FOG_MODE_BOIL = 1.0;
// Hazards, sentries, bullets: only inside the lamp.
const float FOG_MODE_STILL = 2.0;

// How dark a remembered stroke is against the paper.
const float SKETCH_INK = 0.45;
// Pencil is a little lighter than ink.
const float GRAPHITE = 0.85;

vec2 hash2(vec2 p)
{
    vec2 q = vec2(dot(p, vec2(127.1, 311.7)), dot(p, vec2(269.5, 183.3)));
    return fract(sin(q) * 43758.5453);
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

float lampLight()
{
    float soft = max(_FogLamp.w, 1e-4);
    float d = distance(fragWorld, _FogLamp.xy);
    return 1.0 - smoothstep(_FogLamp.z - soft, _FogLamp.z, d);
}

float explored()
{
    vec2 uv = (fragWorld - _FogRect.xy) * _FogRect.zw;
    float inside = step(0.0, uv.x) * step(uv.x, 1.0) * step(0.0, uv.y) * step(uv.y, 1.0);
    vec4 cell = textureLod(_FogTex, clamp(uv, 0.0, 1.0), 0.0);
    // Grey-with-alpha and opaque grey maps both read right.
    return inside * min(cell.r, cell.a);
}

void main()
{
    vec2 uv = fragTexCoord;
    if (_BoilPixels > 0.0)
    {
        // Shift the lookup by whole screen pixels' worth of texture, so the wobble has the same size at any zoom.
        vec2 j = noise2(fragBoilCoord) * _BoilPixels;
        uv += dFdx(fragTexCoord) * j.x + dFdy(fragTexCoord) * j.y;
    }
    vec4 c = texture(texture0, uv) * fragColor * colDiffuse;

    if (_FogEnabled > 0.5 && !isMode(FOG_MODE_HERO))
    {
        float lit = lampLight();
        if (isMode(FOG_MODE_STILL))
        {
            c.a *= lit;
        }
        else // FOG_MODE_BOIL, and what any unknown mode falls back to
        {
            vec3 paper = _InkPaperTint.a > 0.0 ? _InkPaperTint.rgb : vec3(1.0);
            float luma = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            vec3 sketch = mix(paper, vec3(luma * GRAPHITE), SKETCH_INK);
            c.rgb = mix(sketch, c.rgb, lit);
            c.a *= max(lit, explored());
        }
    }
    finalColor = c;
}
