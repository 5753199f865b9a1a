#version 330
// Flat colour bands along one uv channel (picked by _Channel: 0 to 3), moving with time, and a shade
// tone laid over the part that uv channel 3 marks as facing away from the light.
in vec2 fragTexCoord;
in vec2 fragUv1;
in vec2 fragUv2;
in vec2 fragUv3;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform vec4 _ColorA;
uniform vec4 _ColorB;
uniform vec4 _Shade;
uniform float _Channel;
uniform float _Bands;
uniform float _Speed;
uniform float _Time;

out vec4 finalColor;

void main()
{
    vec2 uv = _Channel < 0.5 ? fragTexCoord : _Channel < 1.5 ? fragUv1 : _Channel < 2.5 ? fragUv2 : fragUv3;
    float band = step(0.5, fract(uv.x * _Bands - _Time * _Speed));
    vec4 c = mix(_ColorA, _ColorB, band);
    // uv3 runs from the top-left light (0) to the far lower right (1).
    float shade = step(0.62, fragUv3.x);
    c.rgb *= mix(vec3(1.0), _Shade.rgb, shade);
    finalColor = c * fragColor * colDiffuse;
}
