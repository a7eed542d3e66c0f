#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragPlain;
in vec3 fragDiffuse;
in vec3 fragSpecular;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    vec4 albedo = mix(texture(texture0, fragTexCoord), vec4(1.0), fragPlain) * colDiffuse * fragColor;
    // A lamp hangs over the middle of the table: its light fades gently towards the room.
    float lamp = 1.0 - 0.35 * smoothstep(0.15, 1.2, length(fragPosition.xz));
    finalColor = vec4((albedo.rgb * fragDiffuse + fragSpecular) * lamp, albedo.a);
}
