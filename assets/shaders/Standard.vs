#version 330
// The vertex stage every fragment shader gets unless it brings its own: the four uv channels and the
// vertex colour reach the fragment stage as they are.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec2 vertexUv2;
in vec2 vertexUv3;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec2 fragUv1;
out vec2 fragUv2;
out vec2 fragUv3;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragUv1 = vertexTexCoord2;
    fragUv2 = vertexUv2;
    fragUv3 = vertexUv3;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
