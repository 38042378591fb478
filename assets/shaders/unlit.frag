#version 330 core
// Flat colour (sRGB authored, written linear); blending, depth, culling and stencil come from the material.
uniform vec4 _Color;
uniform sampler2D _MainTex;

in vec2 v_uv;
in vec4 v_color;

out vec4 fragColor;

void main()
{
    vec4 c = _Color * v_color * texture(_MainTex, v_uv);
    fragColor = vec4(pow(max(c.rgb, vec3(0.0)), vec3(2.2)), c.a);
}
