#version 330 core
// One flat, already linear colour.
flat in vec4 v_color;

out vec4 fragColor;

void main()
{
    fragColor = v_color;
}
