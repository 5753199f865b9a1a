#version 330
// Copies a captured picture (_CurrentTexture) into the blur texture; with _UsePrevious set, the
// picture is laid over what the blur texture held (_PreviousTexture) by its own transparency.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _CurrentTexture;
uniform sampler2D _PreviousTexture;
uniform float _UsePrevious;

out vec4 finalColor;

void main()
{
    vec4 current = texture(_CurrentTexture, fragTexCoord);
    if (_UsePrevious > 0.5)
    {
        vec4 previous = texture(_PreviousTexture, fragTexCoord);
        finalColor = vec4(mix(previous.rgb, current.rgb, current.a), 1.0);
    }
    else
    {
        finalColor = vec4(current.rgb, 1.0);
    }
}
