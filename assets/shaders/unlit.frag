#version 330 core
// Flat colour (sRGB authored, written linear); blending, depth, culling and stencil come from the material.
uniform vec4 _Color;
uniform sampler2D _MainTex;

in vec2 v_uv;
in vec4 v_color;

out vec4 fragColor;

vec3 toLinear(vec3 c)
{
    c = max(c, vec3(0.0));
    return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c));
}

void main()
{
    vec4 c = _Color * v_color * texture(_MainTex, v_uv);
    fragColor = vec4(toLinear(c.rgb), c.a);
}
