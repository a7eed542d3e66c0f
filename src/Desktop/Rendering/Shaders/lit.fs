#version 330

in vec2 fragTexCoord;
in float fragPlain;
in vec4 fragDiffuse;
in vec3 fragSpecular;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    vec4 albedo = mix(texture(texture0, fragTexCoord), vec4(1.0), fragPlain);
    finalColor = vec4(albedo.rgb * fragDiffuse.rgb + fragSpecular, albedo.a * fragDiffuse.a);
}
