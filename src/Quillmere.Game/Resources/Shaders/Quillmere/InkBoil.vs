#version 330

// Ink strokes. The batch hands us vertices already in window pixels; we work out where they sit in the
// world (for the fog, and so the wobble sticks to the scenery rather than to the screen) and nudge them a
// little on every boil step, so lines and untextured shapes waver like a hand redrawing them.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

uniform float _Time;
uniform float _BoilPixels = 1.5;
// Window pixels to world units, set by the engine each frame (rows of the inverse camera mapping).
uniform vec4 _PixelToWorldX;
uniform vec4 _PixelToWorldY;

out vec2 fragTexCoord;
out vec4 fragColor;
out vec2 fragWorld;
out vec2 fragBoilCoord;

// A redraw rate, not an animation: eight fresh drawings a second reads as boiling ink.
const float BOIL_STEPS_PER_SECOND = 8.0;
// Length of one wave of the wobble, in window pixels.
const float BOIL_WAVELENGTH_PX = 22.0;
// Vertices move less than the texture lookups; the lookups carry the wobble of textured strokes.
const float VERTEX_SHARE = 0.6;

vec2 hash2(vec2 p)
{
    vec2 q = vec2(dot(p, vec2(127.1, 311.7)), dot(p, vec2(269.5, 183.3)));
    return fract(sin(q) * 43758.5453);
}

// Smooth value noise in -1..1: nearby vertices (shared corners of tiles, both edges of a line) move alike.
vec2 noise2(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    vec2 a = hash2(i), b = hash2(i + vec2(1.0, 0.0));
    vec2 c = hash2(i + vec2(0.0, 1.0)), d = hash2(i + vec2(1.0, 1.0));
    return mix(mix(a, b, u.x), mix(c, d, u.x), u.y) * 2.0 - 1.0;
}

void main()
{
    vec3 px = vec3(vertexPosition.xy, 1.0);
    float unitsPerPixel = length(_PixelToWorldX.xy);
    bool mapped = unitsPerPixel > 0.0;
    // Without a camera mapping (nothing drawn in the world yet) pixels stand in for world units.
    vec2 world = mapped ? vec2(dot(px, _PixelToWorldX.xyz), dot(px, _PixelToWorldY.xyz)) : vertexPosition.xy;
    if (!mapped) unitsPerPixel = 1.0;

    float boilStep = floor(_Time * BOIL_STEPS_PER_SECOND);
    // Each step looks at another part of the noise: a new drawing, not a smooth drift.
    vec2 seed = hash2(vec2(boilStep, 17.0)) * 173.0;
    vec2 coord = world / (unitsPerPixel * BOIL_WAVELENGTH_PX);

    vec2 nudge = _BoilPixels > 0.0 ? noise2(coord * 0.5 + seed) * (_BoilPixels * VERTEX_SHARE) : vec2(0.0);

    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragWorld = world;
    fragBoilCoord = coord + seed;
    gl_Position = mvp * vec4(vertexPosition.xy + nudge, vertexPosition.z, 1.0);
}
