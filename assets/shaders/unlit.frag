#version 330 core
// Flat colour, written linear (decoded per vertex; textures decode on sampling); blending, depth, culling and stencil
// come from the material.
uniform sampler2D _MainTex;

in vec2 v_uv;
in vec4 v_color;

out vec4 fragColor;

void main()
{
    fragColor = v_color * texture(_MainTex, v_uv);
}
