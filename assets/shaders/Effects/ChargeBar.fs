#version 330
// A bar filled from its left end to the fraction Percent of its length (uv x runs 0 to 1 along it);
// the rest is left undrawn, so the track behind it shows.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform float Percent;

out vec4 finalColor;

void main()
{
    if (fragTexCoord.x > Percent) discard;
    finalColor = fragColor * colDiffuse;
}
