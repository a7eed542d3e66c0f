#version 330

in vec2 fragTexCoord;

uniform sampler2D texture0;

out vec4 finalColor;

// A kept picture stretched over the window: one texture read a pixel and nothing besides.
void main()
{
    finalColor = texture(texture0, fragTexCoord);
}
