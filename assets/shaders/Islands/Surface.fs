#version 330
// The ground of an island: the vertex colour (the style's main colour) with the style's surface
// texture laid over the graphic's rectangle at _TextureScale and mixed in by _TextureForce, so a
// style without texture (force 0) draws its plain colour.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _TextureScale;
uniform float _TextureForce;

out vec4 finalColor;

void main()
{
    vec2 scale = _TextureScale.xy;
    if (scale.x == 0.0 && scale.y == 0.0) scale = vec2(1.0);
    vec4 surface = texture(texture0, fract(fragTexCoord * scale));
    vec4 colour = mix(vec4(1.0), surface, clamp(_TextureForce, 0.0, 1.0));
    finalColor = colour * fragColor * colDiffuse;
}
