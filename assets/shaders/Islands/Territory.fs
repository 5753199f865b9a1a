#version 330
// The fill of an island's territories: uv1.x names the kind (0 the player's land, 0.5 the land in
// reach, 1 the far land), uv1.y the height in the island, from its bottom (0) to its top (1). Each
// kind runs from its bottom colour to its top colour; the surface texture, laid over uv0 at
// _TextureScale, is mixed in by _TextureForce. The vertex colour carries the soft edge.
in vec2 fragTexCoord;
in vec2 fragUv1;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _PlayerColorTop;
uniform vec4 _PlayerColorBottom;
uniform vec4 _NearOpponentColorTop;
uniform vec4 _NearOpponentColorBottom;
uniform vec4 _FarOpponentColorTop;
uniform vec4 _FarOpponentColorBottom;
uniform vec4 _TextureScale;
uniform float _TextureForce;

out vec4 finalColor;

void main()
{
    float height = clamp(fragUv1.y, 0.0, 1.0);
    vec4 colour;
    if (fragUv1.x < 0.25) colour = mix(_PlayerColorBottom, _PlayerColorTop, height);
    else if (fragUv1.x < 0.75) colour = mix(_NearOpponentColorBottom, _NearOpponentColorTop, height);
    else colour = mix(_FarOpponentColorBottom, _FarOpponentColorTop, height);
    vec2 scale = _TextureScale.xy;
    if (scale.x == 0.0 && scale.y == 0.0) scale = vec2(1.0);
    vec4 surface = texture(texture0, fract(fragTexCoord * scale));
    colour *= mix(vec4(1.0), surface, clamp(_TextureForce, 0.0, 1.0));
    finalColor = colour * fragColor * colDiffuse;
}
