#version 330 core
// The silhouette mask marks a character's pixels in the stencil; its blending (zero, one) keeps the colour as it is.
out vec4 fragColor;

void main()
{
    fragColor = vec4(0.0);
}
