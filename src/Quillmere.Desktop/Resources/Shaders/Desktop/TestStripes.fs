#version 330

// Vertical stripes: every other band takes the global stripe colour. Used by the desktop test pattern
// to show that custom shaders load and receive material and global values.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float stripes;      // from the material
uniform vec4 stripeColor;   // from the shader globals
uniform sampler2D stripeMask; // from the material

out vec4 finalColor;

void main()
{
    float band = floor(fragTexCoord.x * stripes);
    vec4 c = mod(band, 2.0) < 0.5 ? stripeColor : vec4(1.0);
    finalColor = c * texture(texture0, fragTexCoord) * texture(stripeMask, fragTexCoord) * fragColor;
}
