#version 330
in vec2 fragTexCoord;
in vec2 fragUv1;
in vec2 fragUv2;
in vec2 fragUv3;
in vec4 fragColor;
uniform float _Mode;
out vec4 finalColor;

void main()
{
    finalColor = _Mode < 0.5 ? vec4(fragTexCoord.x, fragUv1.x, fragUv2.x, 1.0) : vec4(fragUv3.x, fragColor.r, fragTexCoord.y, 1.0);
}
