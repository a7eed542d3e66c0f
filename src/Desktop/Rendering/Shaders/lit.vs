#version 330

#define MAX_LIGHTS 4

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
// The object's rectangle in its texture (x, y, width, height); face vertices take their coordinates inside it.
uniform vec4 faceRect;

uniform int lightCount;
// Towards each light (unit length), and its colour times intensity.
uniform vec3 toLight[MAX_LIGHTS];
uniform vec3 lightColour[MAX_LIGHTS];
uniform vec3 ambient;
uniform vec3 viewPosition;

out vec2 fragTexCoord;
// 1 where the surface takes no texture, only its colour and the tint.
out float fragPlain;
// The light that falls on the surface times its colour and the tint; alpha is theirs.
out vec4 fragDiffuse;
out vec3 fragSpecular;

// The light is worked out at the corners and blended across the faces between them: the faces are flat
// and the lights far away, so the diffuse light is exact, and the faces are small enough (the table's
// are divided into a grid) that the soft highlights keep their shape. A software renderer could not
// afford the same at every pixel. The lamp's fall-off, which changes slowly across the table, and the
// colours that multiply the texture are worked out here too: the pixels only sample it and add two terms.
void main()
{
    vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = mix(vertexTexCoord, faceRect.xy + vertexTexCoord * faceRect.zw, vertexTexCoord2.x);
    fragPlain = vertexTexCoord2.y;

    vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    vec3 toViewer = normalize(viewPosition - position);
    vec3 diffuse = ambient;
    vec3 specular = vec3(0.0);
    for (int i = 0; i < lightCount; i++)
    {
        float facing = dot(normal, toLight[i]);
        // A softened fall-off keeps the sides of things in gentle shade rather than black.
        diffuse += lightColour[i] * max(facing * 0.8 + 0.2, 0.0);
        vec3 halfway = normalize(toLight[i] + toViewer);
        specular += lightColour[i] * pow(max(dot(normal, halfway), 0.0), 40.0) * 0.06 * step(0.0, facing);
    }
    // A lamp hangs over the middle of the table: its light fades gently towards the room.
    float lamp = 1.0 - 0.35 * smoothstep(0.15, 1.2, length(position.xz));
    vec4 colour = vertexColor * colDiffuse;
    fragDiffuse = vec4(diffuse * lamp * colour.rgb, colour.a);
    fragSpecular = specular * lamp;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
