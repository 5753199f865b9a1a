#version 330
// A castle part: its material's tile laid in world units (uv channel 2), so neighbouring parts and the
// pieces cut from them match, tinted by the side's colour in the vertex colour; the vertex alpha
// carries the soft edge.
in vec2 fragTexCoord;
in vec2 fragUv1;
in vec2 fragUv2;
in vec2 fragUv3;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Tiling;
uniform float _Brightness;

out vec4 finalColor;

void main()
{
    vec4 tile = texture(texture0, fragUv2 * _Tiling);
    vec3 rgb = tile.rgb * fragColor.rgb * _Brightness;
    finalColor = vec4(min(rgb, vec3(1.0)), fragColor.a) * colDiffuse;
}
