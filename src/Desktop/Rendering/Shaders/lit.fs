#version 330

#define MAX_LIGHTS 4

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
// 1 where the surface takes no texture, only its colour and the tint.
in float fragPlain;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform int lightCount;
// Directions the lights shine in, and their colour times intensity.
uniform vec3 lightDirection[MAX_LIGHTS];
uniform vec3 lightColour[MAX_LIGHTS];
uniform vec3 ambient;
uniform vec3 viewPosition;

out vec4 finalColor;

void main()
{
    vec4 albedo = mix(texture(texture0, fragTexCoord), vec4(1.0), fragPlain) * colDiffuse * fragColor;
    vec3 normal = normalize(fragNormal);
    vec3 toViewer = normalize(viewPosition - fragPosition);

    vec3 diffuse = ambient;
    vec3 specular = vec3(0.0);
    for (int i = 0; i < lightCount; i++)
    {
        vec3 toLight = -normalize(lightDirection[i]);
        float facing = dot(normal, toLight);
        // A softened fall-off keeps the sides of things in gentle shade rather than black.
        diffuse += lightColour[i] * max(facing * 0.8 + 0.2, 0.0);
        vec3 halfway = normalize(toLight + toViewer);
        specular += lightColour[i] * pow(max(dot(normal, halfway), 0.0), 40.0) * 0.06 * step(0.0, facing);
    }

    // A lamp hangs over the middle of the table: its light fades gently towards the room.
    float lamp = 1.0 - 0.35 * smoothstep(0.15, 1.2, length(fragPosition.xz));
    finalColor = vec4((albedo.rgb * diffuse + specular) * lamp, albedo.a);
}
