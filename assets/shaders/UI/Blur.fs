#version 330
// One pass of a separable Gaussian blur along _Direction (x or y), in steps of one texel of the
// source (_MainTexPixelSize.xy). Two passes, across and down, make one blur step.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _MainTexPixelSize;
uniform vec4 _Direction;

out vec4 finalColor;

void main()
{
    vec2 stepUv = _Direction.xy * _MainTexPixelSize.xy * 1.5;
    vec4 sum = texture(texture0, fragTexCoord) * 0.2270270;
    sum += texture(texture0, fragTexCoord + stepUv * 1.0) * 0.1945946;
    sum += texture(texture0, fragTexCoord - stepUv * 1.0) * 0.1945946;
    sum += texture(texture0, fragTexCoord + stepUv * 2.0) * 0.1216216;
    sum += texture(texture0, fragTexCoord - stepUv * 2.0) * 0.1216216;
    sum += texture(texture0, fragTexCoord + stepUv * 3.0) * 0.0540541;
    sum += texture(texture0, fragTexCoord - stepUv * 3.0) * 0.0540541;
    sum += texture(texture0, fragTexCoord + stepUv * 4.0) * 0.0162162;
    sum += texture(texture0, fragTexCoord - stepUv * 4.0) * 0.0162162;
    finalColor = vec4(sum.rgb, 1.0);
}
